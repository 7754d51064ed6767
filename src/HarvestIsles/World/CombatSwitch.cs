using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;

namespace HarvestIsles.World;

/// <summary>
/// The ferry of a pier: the player walking onto the pier boards the ship moored there, the ship sails out
/// behind the clouds, and the player lands on the other island (home, or the combat island).
/// </summary>
public class CombatSwitch : Component
{
    public const float RockSeconds = 1.5f;
    public const float SailDelay = 0.5f;
    public const float SailSeconds = 1.5f;

    /// <summary>From the start of sailing to the landing on the other island.</summary>
    public const float ArrivalSeconds = 2f;

    /// <summary>Where the ship sails to, from its mooring, in the pier's own frame (out to sea along −z).</summary>
    public static readonly Vector3 SailOffset = new(-8f, 0f, -30f);

    private static readonly Vector3 SailBend = new(1f, 0f, 0f);
    private static readonly Vector3 RockEuler = new(3f, 180f, 0f);

    public SwitchDirection switchDirection;
    public Transform? switchPos;
    public Transform? petPos;
    public bool isSwitch;
    public Transform? shipModel;
    public SceneObject? waterEffect;
    public Vector3 shipDefaultPos;

    private Tween? _rocking;
    private Tween? _sailing;
    private Quaternion _shipDefaultRotation;
    private Action? _sail;
    private Action? _arrive;

    public bool IsSwitch => isSwitch;

    protected override void OnCreate()
    {
        shipModel = Transform.Find("Ship");
        waterEffect = shipModel?.Find("WaterEffect")?.SceneObject;
    }

    protected override void OnStart()
    {
        if (shipModel == null) return;
        shipDefaultPos = shipModel.Position;
        _shipDefaultRotation = shipModel.LocalRotation;
        _rocking = shipModel.TweenLocalRotate(RockEuler, RockSeconds).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isSwitch || !other.SceneObject.CompareTag("Player")) return;
        isSwitch = true;
        StartRide();
    }

    protected override void OnTriggerExit(Collider other) => isSwitch = false;

    protected override void OnDestroy()
    {
        shipModel?.KillTweens();
        Transform.KillTweens();
    }

    /// <summary>The companion boards first (once there is one), then the character walks onto the ship.</summary>
    private void StartRide()
    {
        GameManager? gm = GameManager.Instance;
        if (gm?.player == null || shipModel == null) return;
        _sail ??= Sail;
        // The companion hops aboard first; a ride without a chosen pet goes on without it.
        if (gm.pet is { IsShown: true } pet)
        {
            try
            {
                pet.SwitchSceneStates(shipModel, (petPos ?? shipModel).Position);
            }
            catch (Exception e)
            {
                Log.Warn("The companion could not board: " + e.Message);
            }
        }
        gm.player.SwitchSceneStates(shipModel, (switchPos ?? shipModel).Position, _sail);
    }

    /// <summary>The character is aboard: the ship sails out, and the landing comes after <see cref="ArrivalSeconds"/>.</summary>
    private void Sail()
    {
        if (shipModel == null) return;
        waterEffect?.SetActive(true);
        _rocking?.Pause();
        Vector3 from = shipModel.LocalPosition;
        Vector3[] path = Utils.CreatePath(from, from + SailOffset, SailBend, 20);
        _sailing = shipModel.TweenLocalPath(path, SailSeconds).SetDelay(SailDelay).SetEase(Ease.Linear).SetLookAt(0.001f);
        _arrive ??= Arrive;
        // The pier's own scale, tweened to what it already is, times the landing.
        Transform.TweenScale(1f, ArrivalSeconds).OnComplete(_arrive);
    }

    private void Arrive()
    {
        waterEffect?.SetActive(false);
        if (shipModel != null)
        {
            _sailing?.Kill();
            _sailing = null;
            shipModel.Position = shipDefaultPos;
            shipModel.LocalRotation = _shipDefaultRotation;
            _rocking?.Play();
        }
        GameManager? gm = GameManager.Instance;
        if (gm == null) return;
        if (switchDirection == SwitchDirection.Combat)
        {
            gm.PlayerEnterCombat();
        }
        else
        {
            gm.ExitCombatInitStatus();
            gm.BackPierPos();
        }
    }
}
