using HarvestIsles.Platform;
using HarvestIsles.Platform.Animation;

namespace HarvestIsles.Actors;

/// <summary>On an animator state of a decorative figure: each time the state is entered, pick one of four idles at random.</summary>
public class StatusController : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => animator.SetInteger("Status", Rng.Range(0, 4));
}
