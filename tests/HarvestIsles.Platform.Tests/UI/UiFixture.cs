using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.UI;

/// <summary>A headless host with helpers to build canvases and press like a player (window pixels, y down).</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly HeadlessHost Host = new(screenWidth: 540, screenHeight: 960);

    public virtual void Dispose() => Host.Dispose();

    protected static Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name);
        o.AddComponent<CanvasScaler>();
        Canvas c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element with an image, placed by its centre in canvas units from the canvas centre.</summary>
    protected static SceneObject NewElement(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name, parent);
        ((RectTransform)o.Transform).Anchor(new Vector2(0.5f, 0.5f), centre, size);
        o.AddComponent<Image>();
        return o;
    }

    protected static (Button Button, List<string> Log) NewButton(string name, Transform parent, Vector2 centre, Vector2 size, List<string>? log = null)
    {
        log ??= new List<string>();
        SceneObject o = NewElement(name, parent, centre, size);
        Button b = o.AddComponent<Button>();
        List<string> l = log;
        b.OnClick.AddListener(() => l.Add(name));
        return (b, log);
    }

    /// <summary>Window pixel of a canvas point (canvas units from the centre, y up) on a 540x960 window with the 1080x1920 layout.</summary>
    protected static Vector2 Px(float x, float y) => new(270f + x * 0.5f, 480f - y * 0.5f);

    protected void Tap(Vector2 windowPx)
    {
        Host.Pointer.Down(windowPx.X, windowPx.Y);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
    }
}
