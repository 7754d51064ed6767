using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Buildings;

/// <summary>
/// One ready-made row of the shop's lists; its parts are found by their child paths when the row is built
/// (rows of a hidden tab are refreshed before they are ever woken).
/// </summary>
public sealed class ShopItem : Component
{
    public Transform? progress;
    public SceneObject? done, lockMark;
    public Text? addition, level, cost;
    public Image? icon, nextIcon, nextIconImage;
    public Button? moneyBtn, adBtn;
    public SceneObject? adLoad;

    protected override void OnCreate()
    {
        if (progress == null) FindParts();
    }

    public void FindParts()
    {
        Transform t = Transform;
        progress = t.Find("Progress");
        done = t.Find("Done")?.SceneObject;
        lockMark = t.Find("Lock")?.SceneObject;
        addition = Part<Text>("Addition");
        level = Part<Text>("Level");
        icon = Part<Image>("Icon/Image");
        nextIcon = Part<Image>("NextIcon");
        nextIconImage = Part<Image>("NextIcon/Image");
        moneyBtn = Part<Button>("MoneyBtn");
        cost = Part<Text>("MoneyBtn/Cost");
        adBtn = Part<Button>("AdBtn");
        adLoad = t.Find("AdBtn/AdLoad")?.SceneObject;
    }

    private T? Part<T>(string path) where T : class => Transform.Find(path)?.SceneObject.GetComponent<T>();
}
