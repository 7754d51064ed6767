using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>
/// The floating health widget of a figure or ship: a pooled bar under the game manager's health canvas
/// that follows the child "BarPoint" and shows current ÷ max health as the fill of its first child.
/// </summary>
public class HealthBar : Component
{
    public const float RefillTime = 0.2f;

    public SceneObject? healthUiTemplate;
    public SceneObject? uiBar;
    public Image? healthSlider;
    public SceneObject? barPoint;
    public CanvasGroup? blood;

    // The widget's pictures: at 0 health they are switched off rather than the widget, which the pool would
    // otherwise count as free and hand to another figure while this one still holds it.
    private readonly List<Graphic> _graphics = new(4);
    private bool _hidden;

    /// <summary>The player's widget: drawn only on a combat island, since nothing can hurt them at home.</summary>
    public bool combatOnly;

    private bool _drawn = true;

    /// <summary>The widget's fade, which the out-of-combat recovery drives.</summary>
    public CanvasGroup? Blood => blood;

    protected override void OnCreate()
    {
        barPoint = Transform.Find("BarPoint")?.SceneObject;
    }

    protected override void OnEnable()
    {
        GameManager? gm = GameManager.Instance;
        if (healthUiTemplate == null || gm?.healthCanvas == null) return;
        uiBar = ObjectPool.Instance.Spawn(healthUiTemplate.Name, healthUiTemplate, gm.healthCanvas).SceneObject;
        healthSlider = uiBar.Transform.ChildCount > 0 ? uiBar.Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;
        if (healthSlider != null) healthSlider.FillAmount = 1f;
        // The player's bar refills after every fight: its refill is made now rather than in play.
        if (combatOnly && healthSlider != null && !ReferenceEquals(_refill?.Target, healthSlider)) NewRefill().Pause();
        blood = uiBar.GetComponent<CanvasGroup>();
        if (blood == null) Log.Error($"The health widget '{healthUiTemplate.Name}' has no canvas group; it cannot fade.");
        uiBar.GetComponentsInChildren(_graphics, includeInactive: true);
        SetShown(true);
    }

    /// <summary>A figure that leaves (pooled away, or destroyed with its level) hands its widget back instead of leaving it floating.</summary>
    protected override void OnDisable()
    {
        if (uiBar == null) return;
        SetShown(true);
        _graphics.Clear();
        ObjectPool.Instance.UnSpawn(uiBar, GameManager.Instance?.healthCanvas);
        uiBar = null;
        healthSlider = null;
        blood = null;
    }

    protected override void OnLateUpdate()
    {
        if (uiBar != null && barPoint != null) uiBar.Transform.Position = barPoint.Transform.Position;
        if (combatOnly) Draw();
    }

    /// <summary>True while the widget is held and would be drawn, but its figure is where nothing can hurt it.</summary>
    public bool IsAtPeace => combatOnly && GameManager.Instance is { isEnterCombatScene: false };

    private void Draw(bool force = false)
    {
        bool drawn = !_hidden && !IsAtPeace;
        if (drawn == _drawn && !force) return;
        _drawn = drawn;
        for (int i = 0; i < _graphics.Count; i++) _graphics[i].Enabled = drawn;
    }

    /// <summary>True while the widget is held but not drawn (its figure is at 0 health).</summary>
    public bool IsHidden => _hidden;

    private void SetShown(bool shown)
    {
        _hidden = !shown;
        Draw(force: true);
    }

    public void UpdateHealthBar(int currentHealth, int maxHealth, bool isAnim = false)
    {
        if (currentHealth <= 0) SetShown(false);
        else if (_hidden) SetShown(true);
        if (healthSlider == null) return;
        healthSlider.FillAmount = maxHealth == 0 ? 0f : (float)currentHealth / maxHealth;
        if (isAnim && (!ReferenceEquals(_refill?.Target, healthSlider) || !_refill!.RestartFromCurrent())) NewRefill();
    }

    // The refill, kept and replayed from where the bar stands at every recovery.
    private Tweener? _refill;

    private Tweener NewRefill()
    {
        _refill?.Kill();
        return _refill = healthSlider!.TweenFillAmount(1f, RefillTime).SetAutoKill(false);
    }
}
