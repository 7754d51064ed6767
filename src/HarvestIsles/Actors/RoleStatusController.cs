using HarvestIsles.Platform.Animation;

namespace HarvestIsles.Actors;

/// <summary>On an animator state of a decorative figure: leaving the state sets "Status" to <see cref="targetStatus"/>.</summary>
public class RoleStatusController : StateBehaviour
{
    public int targetStatus;

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => animator.SetInteger("Status", targetStatus);
}
