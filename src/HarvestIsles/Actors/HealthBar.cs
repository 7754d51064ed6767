using HarvestIsles.Core;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.Scene;
using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>
/// The floating health widget of a figure or ship: a pooled bar under the game manager's health canvas
/// that follows the child "BarPoint" and shows current ÷ max health as its fill.
/// </summary>
public class HealthBar : Component
{
    public const float RefillTime = 0.2f;

    public SceneObject? healthUiTemplate;
    public SceneObject? uiBar;
    public SceneObject? barPoint;

    /// <summary>The fill the widget shows (0 to 1).</summary>
    public float fill = 1f;

    protected override void OnCreate()
    {
        barPoint = Transform.Find("BarPoint")?.SceneObject;
    }

    protected override void OnEnable()
    {
        GameManager? gm = GameManager.Instance;
        if (healthUiTemplate == null || gm?.healthCanvas == null) return;
        uiBar = ObjectPool.Instance.Spawn(healthUiTemplate.Name, healthUiTemplate, gm.healthCanvas).SceneObject;
        fill = 1f;
    }

    protected override void OnLateUpdate()
    {
        if (uiBar != null && barPoint != null) uiBar.Transform.Position = barPoint.Transform.Position;
    }

    public void UpdateHealthBar(int currentHealth, int maxHealth, bool isAnim = false)
    {
        if (currentHealth <= 0) uiBar?.SetActive(false);
        else if (uiBar is { ActiveSelf: false }) uiBar.SetActive(true);
        fill = maxHealth == 0 ? 0f : (float)currentHealth / maxHealth;
        if (isAnim) Tween.To(() => fill, v => fill = v, 1f, RefillTime).SetTarget(this);
    }
}
