using System.Numerics;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.World;

/// <summary>
/// Keeps the loading screen alive while the game loads: the waves roll and the island bobs, a shine runs
/// along the filled part of the bar, and the hint under it turns to the next one every few seconds.
/// </summary>
public sealed class LoadingLife : Component
{
    public const float HintSeconds = 2.5f;

    public const float ShineSeconds = 1.1f;

    public const int HintCount = 3;

    public const string HintTerm = "loading_hint_";

    private static readonly string[] HintTerms = { HintTerm + "0", HintTerm + "1", HintTerm + "2" };

    public readonly List<RectTransform> waves = new();
    public RectTransform? island;
    public Image? fill;
    public Image? shine;
    public LocalizedText? hint;

    private Vector2[] _waveRest = Array.Empty<Vector2>();
    private Vector2 _islandRest;
    private float _time;

    /// <summary>Which hint shows (0 to <see cref="HintCount"/> − 1).</summary>
    public int Hint { get; private set; }

    protected override void OnStart()
    {
        _waveRest = new Vector2[waves.Count];
        for (int i = 0; i < waves.Count; i++) _waveRest[i] = waves[i].AnchoredPosition;
        if (island != null) _islandRest = island.AnchoredPosition;
        if (hint != null) hint.Term = HintTerms[0];
    }

    protected override void OnUpdate()
    {
        _time += GameTime.UnscaledDeltaTime;
        float t = _time;
        for (int i = 0; i < waves.Count; i++)
        {
            float phase = i * 1.7f;
            float sway = (i % 2 == 0 ? 1f : -1f) * 60f * MathF.Sin(t * (0.9f + 0.25f * i) + phase);
            waves[i].AnchoredPosition = _waveRest[i] + new Vector2(sway, 8f * MathF.Sin(t * 2.1f + phase));
        }
        if (island != null) island.AnchoredPosition = _islandRest + new Vector2(0f, 10f * MathF.Sin(t * 1.6f));
        if (fill != null && shine != null)
        {
            // The shine crosses only what is filled, and starts again from the left.
            float k = t % ShineSeconds / ShineSeconds;
            shine.RectTransform.AnchoredPosition = new Vector2(fill.RectTransform.Rect.Width * fill.FillAmount * k, 0f);
            shine.Color = new Color(1f, 1f, 1f, fill.FillAmount <= 0.05f ? 0f : 0.7f * MathF.Sin(MathF.PI * k));
        }
        int next = (int)(t / HintSeconds) % HintCount;
        if (next != Hint && hint != null)
        {
            Hint = next;
            hint.Term = HintTerms[next];
        }
    }
}
