using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Content;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>
/// The companion: hidden until a pet is chosen, then it wears that pet's colours and runs after the player's
/// "PetPosition" on the walkable ground, running while the player walks and sitting once it has caught up.
/// It boards the ferry with the player and is set down beside the player on landing.
/// </summary>
[StartOrder(-40)]
public sealed class PetController : Component
{
    /// <summary>Closer than this to its spot the pet counts as arrived.</summary>
    public const float ArriveDistance = 0.5f;

    public const float BoardSeconds = 0.6f;

    private static readonly int RunId = Animator.StringToHash("Run");

    public SceneObject? model;
    public SceneObject? followPosition;
    public NavAgent? agent;
    public Animator? anim;
    public bool isMove;

    /// <summary>The colours of the epic and the common pets, in table order (designer data).</summary>
    public List<PetColor> epicPetColors = new(), commonPetColors = new();

    private PlayerManager? _player;
    private Action<bool>? _onMove;

    public NavAgent? Agent => agent;

    protected override void OnStart()
    {
        GameManager? gm = GameManager.Instance;
        _player = gm?.player;
        followPosition = _player?.Transform.Find("PetPosition")?.SceneObject;
        model = Transform.Find("Model")?.SceneObject;
        agent = GetComponent<NavAgent>();
        anim = model?.GetComponent<Animator>();
        if (_player != null)
        {
            _onMove = RefreshPetStatus;
            _player.OnPlayerIsMove += _onMove;
        }
        if (followPosition != null && agent != null)
        {
            // Starts beside the player rather than wherever the scene was built.
            Transform.Position = followPosition.Transform.Position;
            agent.Warp(followPosition.Transform.Position);
        }
    }

    protected override void OnDestroy()
    {
        if (_player != null && _onMove != null) _player.OnPlayerIsMove -= _onMove;
    }

    /// <summary>
    /// Makes the meshes of the pets that can be chosen now on a worker, so that choosing one in play finds them
    /// made (a pet's meshes are about 100 KB of building).
    /// </summary>
    public void PrepareMeshes(List<PetInfo> pets)
    {
        List<PetColor>? colors = null;
        foreach (PetInfo p in pets)
        {
            if (!p.isUnlock || ColorOf(p.quality, p.uiIndex) is not PetColor c || PetMeshes.IsMade(c)) continue;
            colors ??= new List<PetColor>();
            if (!colors.Contains(c)) colors.Add(c);
        }
        if (colors == null) return;
        Task.Run(() =>
        {
            try
            {
                foreach (PetColor c in colors) PetMeshes.Get(c);
            }
            catch (Exception e)
            {
                // Choosing the pet makes them then.
                Log.Error($"pet meshes not made ahead: {e.GetType().Name}: {e.Message}");
            }
        });
    }

    private PetColor? ColorOf(PetQuality type, int index)
    {
        List<PetColor>? colors = type switch
        {
            PetQuality.Common => commonPetColors,
            PetQuality.Epic => epicPetColors,
            _ => null,
        };
        return colors == null || index < 0 || index >= colors.Count ? null : colors[index];
    }

    /// <summary>Shows the companion in the colours of the <paramref name="index"/>-th pet of <paramref name="type"/>.</summary>
    public void SelectFightPet(PetQuality type, int index)
    {
        if (model == null) return;
        model.SetActive(true);
        if (ColorOf(type, index) is not PetColor color) return;
        PetMeshes.Parts parts = PetMeshes.Get(color);
        Transform body = model.Transform.Find(FigureBones.Body) ?? model.Transform;
        SetMesh(body, parts.Body);
        SetMesh(body.Find(FigureBones.Head), parts.Head);
        SetMesh(body.Find(FigureBones.ArmL), parts.Leg);
        SetMesh(body.Find(FigureBones.ArmR), parts.Leg);
        SetMesh(body.Find(FigureBones.LegL), parts.Leg);
        SetMesh(body.Find(FigureBones.LegR), parts.Leg);
        SetMesh(body.Find("Tail"), parts.Tail);
    }

    private static void SetMesh(Transform? part, Mesh mesh)
    {
        if (part?.SceneObject.GetComponent<MeshRenderer>() is { } renderer) renderer.Mesh = mesh;
    }

    /// <summary>True once a pet has been chosen and shown.</summary>
    public bool IsShown => model is { ActiveSelf: true };

    protected override void OnUpdate()
    {
        GameManager? gm = GameManager.Instance;
        if (gm == null || gm.isSwitchScene || agent is not { Enabled: true } || followPosition == null) return;
        agent.SetDestination(followPosition.Transform.Position);
        if (!agent.PathPending && (agent.RemainingDistance < ArriveDistance || !agent.HasPath)) SwitchAnim(isMove);
    }

    /// <summary>The player started (true) or stopped walking; the pet starts running at once and stops when it has caught up.</summary>
    public void RefreshPetStatus(bool playerIsMove)
    {
        isMove = playerIsMove;
        if (playerIsMove) SwitchAnim(true);
    }

    public void SwitchAnim(bool target)
    {
        if (model is not { ActiveSelf: true } || anim == null) return;
        anim.SetBool(RunId, target);
    }

    /// <summary>While no pet is shown yet, puts the hidden companion at the player's pet spot, so a pet chosen now appears there.</summary>
    public void SetFollowPosition()
    {
        if (model is { ActiveSelf: true } || followPosition == null || agent == null) return;
        agent.Enabled = false;
        Vector3 at = followPosition.Transform.Position;
        Transform.Position = at;
        agent.Enabled = true;
        agent.Warp(at);
        agent.SetDestination(at);
    }

    /// <summary>Boards a ship: the model hops onto <paramref name="target"/> on board <paramref name="parent"/> and sits there for the crossing.</summary>
    public void SwitchSceneStates(Transform parent, Vector3 target)
    {
        if (model == null) throw new InvalidOperationException("the companion has no model");
        SwitchAnim(true);
        if (agent != null) agent.Enabled = false;
        model.Transform.SetParent(parent, true);
        model.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        model.Transform.TweenMove(target, BoardSeconds).OnComplete(() =>
        {
            SwitchAnim(false);
            if (model != null) model.Transform.LocalEulerAngles = Vector3.Zero;
        });
    }

    /// <summary>Off the ship: the model is the pet's again and the agent walks on from the pet's new place.</summary>
    public void SwitchDone()
    {
        if (model == null) throw new InvalidOperationException("the companion has no model");
        model.Transform.KillTweens();
        model.Transform.SetParent(Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        if (agent != null)
        {
            agent.Enabled = true;
            agent.Warp(Transform.Position);
        }
    }
}
