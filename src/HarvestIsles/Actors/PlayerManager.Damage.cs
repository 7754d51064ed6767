using System.Numerics;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform.Device;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>
/// What happens to the character: hits (with the recovery countdown starting again), death, revival at the
/// start point of the island it fell on, and the walk onto a ferry and off it again. Dying costs only time:
/// nothing leaves the wallet or the bag.
/// </summary>
public partial class PlayerManager
{
    /// <summary>From the fall to the start of the revival sequence.</summary>
    public const float DieAnimDelay = 2f;

    /// <summary>Into the revival sequence: the overlay's first fade, after which the character stands at the start point.</summary>
    public const float ReviveAt = 0.75f;

    public const float OverlayLastFadeAt = 1.9f;
    public const float OverlayLastFade = 0.4f;

    /// <summary>How strongly the death overlay tints the view when it appears.</summary>
    public const float DieOverlayAlpha = 0.85f;

    /// <summary>The walk from the pier onto the ship.</summary>
    public const float BoardSeconds = 0.6f;

    /// <summary>From standing on the ship to the clouds closing.</summary>
    public const float CloudsAfterBoarding = 1f;

    private static readonly int StatusKey = Platform.Animation.Animator.StringToHash("Status");
    private static readonly int RunKey = Platform.Animation.Animator.StringToHash("Run");

    private Action? _boardCallback;
    private Action? _boarded;

    public bool IsDie => isDie;

    public bool IsFullState => isFullState;

    public float OutOfCombatTime => outOfCombatTime;

    public SceneObject? Model => model;

    public override void Hurt(int damage)
    {
        base.Hurt(damage);
        if (SettingsManager.Instance is { settingsData.vibrate: true }) DeviceServices.Vibrate();
        isFullState = false;
        outOfCombatTime = BaseUtils.OutOfCombatTime;
        // A recovery fade still running must not hide the bar of a figure that is being hit again.
        bloodVisibilityAnim?.Pause();
        if (healthBar?.Blood is { } blood) blood.Alpha = 1f;
        if (CharacterStats.CurrentHealth <= 0 && !isDie) Die();
    }

    public void Die()
    {
        AudioManager.Instance?.GetDieSound();
        Stop();
        StopTheOperation();
        isDie = true;
        if (GameManager.Instance is { } gm) gm.playerIsDie = true;
        Economy.EconomyRecorder.Active?.Died(GameManager.Instance?.isEnterCombatScene ?? false);
        anim?.SetInteger(StatusKey, (int)RoleAnimStates.Die);
        if (dieAnim != null)
        {
            // The last death's fades left the overlay clear; it shows at full tint again.
            dieAnim.Alpha = DieOverlayAlpha;
            dieAnim.SceneObject.SetActive(true);
        }
        CallLater(nameof(DieAnim), DieAnimDelay);
    }

    /// <summary>The revival sequence: an interstitial if one is due, the clouds, the overlay's fades, the revival and the finish.</summary>
    public void DieAnim()
    {
        if (AdsManager.Instance is { } ads && ads.CheckInterstitialAd() && ads.InterstitialAdIsLoad()) ads.ShowInterstitialAd();
        MenuManager.Instance?.SwitchScene(0f);
        if (dieAnim == null)
        {
            Revive();
            FinishRevival();
            return;
        }
        // Played again at every death (each starts from the overlay's full tint).
        PrepareRevival();
        _revival!.Restart();
    }

    private Sequence? _revival;

    /// <summary>The revival's fades, made with the player (paused) and again only if something killed them.</summary>
    private void PrepareRevival()
    {
        if (dieAnim == null || _revival is { IsActive: true }) return;
        Sequence s = Tween.Sequence().SetAutoKill(false).Pause();
        s.Insert(0f, dieAnim.TweenFade(0f, ReviveAt).OnComplete(Revive));
        s.Insert(OverlayLastFadeAt, dieAnim.TweenFade(0f, OverlayLastFade));
        s.OnComplete(FinishRevival);
        _revival = s;
    }

    /// <summary>Healed at once and put back at the start point of the island of the fall.</summary>
    private void Revive()
    {
        outOfCombatTime = 0f;
        OutOfCombat();
        anim?.SetInteger(StatusKey, (int)RoleAnimStates.Idle);
        GameManager? gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.isEnterCombatScene) gm.PlayerEnterCombat();
        else gm.PlayerEnterMain();
    }

    private void FinishRevival()
    {
        if (coll != null) coll.Enabled = true;
        isDie = false;
        if (GameManager.Instance is { } gm) gm.playerIsDie = false;
        dieAnim?.SceneObject.SetActive(false);
    }

    /// <summary>Walks the body onto the ship (the character itself waits on the pier); <paramref name="callback"/> runs once aboard.</summary>
    public void SwitchSceneStates(Transform parent, Vector3 moveTarget, Action? callback)
    {
        if (healthBar?.Blood is { } blood) blood.Alpha = 0f;
        if (GameManager.Instance is { } gm) gm.isSwitchScene = true;
        _boardCallback = callback;
        if (model == null)
        {
            Boarded();
            return;
        }
        model.Transform.SetParent(parent, keepWorldPosition: true);
        anim?.SetBool(RunKey, true);
        model.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        _boarded ??= Boarded;
        model.Transform.TweenMove(moveTarget, BoardSeconds).OnComplete(_boarded);
    }

    private void Boarded()
    {
        anim?.SetBool(RunKey, false);
        if (agent != null) agent.Enabled = false;
        if (model != null) model.Transform.LocalEulerAngles = Vector3.Zero;
        Action? callback = _boardCallback;
        _boardCallback = null;
        callback?.Invoke();
        MenuManager.Instance?.SwitchScene(CloudsAfterBoarding);
    }

    /// <summary>The body back under the character, as it stands.</summary>
    public void ResetModel()
    {
        if (model == null) return;
        model.Transform.SetParent(Transform, keepWorldPosition: false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
    }
}
