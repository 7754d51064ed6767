using System.Collections;
using System.Globalization;
using HarvestIsles.Platform.Device;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.World;

/// <summary>
/// The loading screen: loads "Main" in the background with its activation held back, and fills the bar
/// 2 % per step, so the bar takes at least 50 steps however fast the scene is ready.
/// </summary>
public class LoadingManager : Component
{
    public const string GameScene = "Main";
    public const int StepPercent = 2;
    public const float StepSeconds = 0.05f;
    public const float HoldSeconds = 0.25f;

    public Image? progress;
    public Text? progressText;

    private static readonly WaitSeconds Step = new(StepSeconds);
    private static readonly WaitSeconds Hold = new(HoldSeconds);

    /// <summary>The background load, once it has begun.</summary>
    public SceneLoadOperation? Operation { get; private set; }

    /// <summary>The percentage the bar shows.</summary>
    public int Shown { get; private set; }

    protected override void OnStart()
    {
        DeviceServices.SleepTimeout = DeviceServices.NeverSleep;
        StartRoutine(LoadGame());
    }

    private IEnumerator LoadGame()
    {
        yield return Wait.EndOfFrame;
        SceneLoadOperation op = GameHost.Current!.Scenes.LoadSceneAsync(GameScene);
        op.AllowSceneActivation = false;
        Operation = op;
        int counter = 0;
        while (!op.IsDone)
        {
            counter += StepPercent;
            Shown = Math.Min(counter, 100);
            if (progressText != null) progressText.Value = Shown.ToString(CultureInfo.InvariantCulture) + "%";
            if (progress != null) progress.FillAmount = Shown / 100f;
            yield return Step;
            if (counter >= 100 && op.Progress >= 0.9f)
            {
                yield return Hold;
                op.AllowSceneActivation = true;
            }
        }
    }
}
