using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Actors;

/// <summary>A decorative figure that plays one fixed "Status" from the start.</summary>
public class OtherRoleController : Component
{
    public int status;
    public Animator? anim;

    protected override void OnCreate() => anim = GetComponent<Animator>();

    protected override void OnStart() => anim?.SetInteger("Status", status);
}
