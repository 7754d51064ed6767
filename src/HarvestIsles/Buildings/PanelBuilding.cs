using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>
/// A building that, once built, opens its panel while the player stands at it: its own trigger
/// (<see cref="checkCollider"/>) and the sign over it (<see cref="checkCanvas"/>, which grows while the player is
/// there) exist only in the built state. The shop, the pet house and the mission board are such buildings.
/// </summary>
public abstract class PanelBuilding : BuildingController
{
    public const float SignGrownScale = 1.2f;
    public const float SignTweenTime = 0.15f;

    public Collider? checkCollider;
    public SceneObject? checkCanvas;

    public bool isOpenDetail;

    /// <summary>Opens the panel once: the player's joystick rests while it is up.</summary>
    public void OpenDetail()
    {
        if (isOpenDetail) return;
        isOpenDetail = true;
        ShowDetail();
        GameManager.Instance?.StopPlayerTouch();
    }

    public void CloseDetail()
    {
        if (!isOpenDetail) return;
        isOpenDetail = false;
        HideDetail();
        GameManager.Instance?.StartPlayerTouch();
    }

    /// <summary>Fills the panel with what stands now and shows it.</summary>
    protected abstract void ShowDetail();

    protected abstract void HideDetail();

    public override void InitNotShowStates()
    {
        base.InitNotShowStates();
        ShowCheck(false);
    }

    public override void InitLockStates(bool isAnim)
    {
        base.InitLockStates(isAnim);
        ShowCheck(false);
    }

    public override void InitNeedGoldStates(bool isAnim)
    {
        base.InitNeedGoldStates(isAnim);
        ShowCheck(false);
    }

    public override void InitShowStates(bool isAnim)
    {
        base.InitShowStates(isAnim);
        ShowCheck(true);
    }

    private void ShowCheck(bool built)
    {
        if (checkCollider != null) checkCollider.Enabled = built;
        checkCanvas?.SetActive(built);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (!other.SceneObject.CompareTag("Player") || States != BuildingStates.Show) return;
        OpenDetail();
        checkCanvas?.Transform.ScaleOnce(new Vector3(SignGrownScale), SignTweenTime);
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (!other.SceneObject.CompareTag("Player") || States != BuildingStates.Show) return;
        CloseDetail();
        checkCanvas?.Transform.ScaleOnce(Vector3.One, SignTweenTime);
    }
}
