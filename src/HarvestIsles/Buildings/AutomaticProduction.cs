using System.Globalization;
using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>
/// A production building: once built it makes one unit of its good per <see cref="outputTime"/> of game time,
/// up to <see cref="MaxOutputNum"/> in store, and hands the store over when the player walks in (goods only as
/// far as the bag has room; the rest waits). The store is kept in the save; a closed game makes nothing.
/// </summary>
public class AutomaticProduction : BuildingController, IProductionAnimation
{
    public const int MaxOutputNum = 15;

    /// <summary>Where the handed-over goods burst from, above the building.</summary>
    public static readonly Vector3 EffectOffset = new(0f, 4f, 0f);

    public AssetType assetType = AssetType.Wood;
    public float outputTime = 60f;
    public int curOutputNum;
    public float jobTime;
    public Animator? anim;
    public Sequence? resourceAnim;
    public SceneObject? resourceModel;
    public SceneObject? productionCanvas;
    public Text? outputText;

    private Vector3 _resourceStart;
    private Vector3 _resourceScale = Vector3.One;

    private CachedKey _outputKey;

    public string OutputKey => _outputKey.For(Data.AutomaticProduction, BuildId);

    protected override void OnCreate()
    {
        base.OnCreate();
        productionCanvas = Transform.Find("Model/Canvas")?.SceneObject;
        outputText = productionCanvas?.Transform.Find("Output/Text")?.SceneObject.GetComponent<Text>();
        anim = Transform.Find("Model")?.SceneObject.GetComponent<Animator>();
        resourceModel = Transform.Find("Model/Resource")?.SceneObject;
        if (resourceModel != null)
        {
            _resourceStart = resourceModel.Transform.LocalPosition;
            _resourceScale = resourceModel.Transform.LocalScale;
        }
    }

    public override void InitShowStates(bool isAnim)
    {
        base.InitShowStates(isAnim);
        // Built, the site's own trigger is where the player walks in to collect.
        if (trigger != null) trigger.Enabled = true;
        // A building just paid for starts empty; one built before comes back with its store.
        if (!isAnim) LoadOutputData();
        BuildAnim();
        RefreshRewardUi();
    }

    protected override void OnUpdate()
    {
        if (curOutputNum >= MaxOutputNum || States != BuildingStates.Show) return;
        jobTime += GameTime.DeltaTime;
        if (jobTime <= outputTime) return;
        curOutputNum += 1;
        jobTime = 0f;
        SaveOutputData();
        RefreshRewardUi();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (other.SceneObject.CompareTag("Player") && States == BuildingStates.Show) GetResourceReward();
    }

    public void RefreshRewardUi()
    {
        if (outputText != null) outputText.Value = CounterText(curOutputNum);
    }

    private static readonly string[] Counters = BuildCounters();

    private static string[] BuildCounters()
    {
        var texts = new string[MaxOutputNum + 1];
        for (int i = 0; i <= MaxOutputNum; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + " / " + MaxOutputNum.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    private static string CounterText(int n) => n >= 0 && n <= MaxOutputNum ? Counters[n] : n.ToString(CultureInfo.InvariantCulture) + " / " + MaxOutputNum.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Hands the store over with the good's get-effect. Money comes whole; goods only as many as the bag has
    /// room for, the rest staying in store for the next visit.
    /// </summary>
    public void GetResourceReward()
    {
        if (curOutputNum <= 0) return;
        int give = curOutputNum;
        give = LocalData.Fits(assetType, give);
        if (give <= 0)
        {
            MenuManager.Instance?.BagFullAnim();
            return;
        }
        GameManager? gm = GameManager.Instance;
        Vector3 at = Transform.Position + EffectOffset;
        switch (assetType)
        {
            case AssetType.Money: gm?.CreateGetCoinEffect(at, give, MoneyReason.Production); break;
            case AssetType.Wood: gm?.CreateGetWoodEffect(at, give); break;
            case AssetType.Ore: gm?.CreateGetOreEffect(at, give); break;
            case AssetType.Corn: gm?.CreateGetCornEffect(at, give); break;
            case AssetType.Fruit: gm?.CreateGetFruitEffect(at, give); break;
        }
        curOutputNum -= give;
        try
        {
            if (anim == null) throw new InvalidOperationException($"the production building '{BuildId}' has no working animation");
            anim.Enabled = true;
        }
        catch (Exception e)
        {
            Log.Warn(e.Message);
        }
        BuildAnim();
        RefreshRewardUi();
        SaveOutputData();
        AudioManager.Instance?.GetLotRewardSound();
    }

    /// <summary>The good leaving the building, by kind; it loops while the store is not full.</summary>
    public void BuildAnim()
    {
        if (resourceModel == null) return;
        if (resourceAnim != null)
        {
            ResetResource();
            resourceAnim.Restart();
            return;
        }
        Transform r = resourceModel.Transform;
        (float pulse, Vector3 move, float moveTime, float shrinkAt, float shrinkTime) = assetType switch
        {
            AssetType.Wood => (1.1f, new Vector3(10f, 0f, 0f), 5f, 1f, 2.5f),
            AssetType.Ore => (0.75f, new Vector3(4.5f, 0f, 0f), 2f, 1f, 1f),
            AssetType.Corn => (1.1f, new Vector3(0f, -5f, 0f), 5f, 2.4f, 3f),
            _ => (0f, Vector3.Zero, 0f, 0f, 0f),
        };
        if (pulse <= 0f) return;
        Sequence s = Tween.Sequence().SetAutoKill(false);
        s.Insert(0f, r.TweenScale(_resourceScale * pulse, 0.15f).SetLoops(4, LoopType.Yoyo));
        s.Insert(0.4f, r.TweenLocalMove(move, moveTime).SetRelative());
        s.Insert(shrinkAt, r.TweenScale(0f, shrinkTime));
        s.OnComplete(() =>
        {
            if (curOutputNum > MaxOutputNum - 1) return;
            ResetResource();
            resourceAnim?.Restart();
        });
        resourceAnim = s;
    }

    private void ResetResource()
    {
        if (resourceModel == null) return;
        resourceModel.Transform.LocalPosition = _resourceStart;
        resourceModel.Transform.LocalScale = _resourceScale;
    }

    /// <summary>The working animation's check event: a full store freezes it until the next collection.</summary>
    public void CheckIsPlaying()
    {
        if (curOutputNum > MaxOutputNum - 1 && anim != null) anim.Enabled = false;
    }

    /// <summary>The stored store, read within 0..15 (a value outside is logged and kept within).</summary>
    public void LoadOutputData()
    {
        if (GameState.Store.HasKey(OutputKey))
        {
            int stored = GameState.Store.GetInt(OutputKey, 0);
            curOutputNum = Math.Clamp(stored, 0, MaxOutputNum);
            if (stored != curOutputNum)
            {
                Log.Warn($"The stored store of '{BuildId}' (\"{OutputKey}\") was {stored}; it is kept at {curOutputNum}.");
                SaveOutputData();
            }
        }
        RefreshRewardUi();
    }

    public void SaveOutputData() => GameState.Store.SetInt(OutputKey, curOutputNum);
}
