/*
 * Checks which element receives a press, drag or release when canvases, buttons, groups, scroll
 * views and toggles overlap. Each test builds a small scene with helpers from UiFixture, steps the
 * host once, scripts the finger through Tap or Host.Pointer, and compares what the handlers wrote
 * to a list. Scripted pointer changes wait until Host.Step() delivers them, so an assertion made
 * before enough steps would read an unfinished log. Element positions and sizes are canvas units
 * measured from the middle of the parent unless a test sets other anchors, and two canvas units
 * make one screen pixel.
 */
using System.Numerics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.UI;

public sealed class PointerRoutingTests : UiFixture
{
    /// <summary>
    /// Implements all five pointer interfaces on one component, so a single list shows the order
    /// across them. It records without filtering: an event missing from Events was not delivered to
    /// this element.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public readonly List<Vector2> DragPositions = new();

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            // Runs once per delivered drag, so the count shows whether moves were merged and the
            // last entry shows where the finger ended.
            DragPositions.Add(e.Position);
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    [Fact]
    public void ClickReachesOnlyTheTopMostButton()
    {
        Canvas low = NewCanvas("Low", sortingOrder: 0);
        Canvas high = NewCanvas("High", sortingOrder: 5);
        var log = new List<string>();
        // Covers -200 to 200 on both axes, more than either button above it, so there are points
        // where the high canvas has nothing to hit.
        NewButton("underHighCanvas", low.Transform, Vector2.Zero, new Vector2(400, 400), log);
        NewButton("first", high.Transform, Vector2.Zero, new Vector2(300, 300), log);
        // Spans x from -100 to 200 while "first" spans -150 to 150. They share the middle, and the
        // strip from -150 to -100 belongs to "first" alone.
        NewButton("second", high.Transform, new Vector2(50, 0), new Vector2(300, 300), log); // later sibling: drawn on top
        Host.Step();

        Tap(Px(0, 0));
        // All three buttons cover the middle. Sorting order puts the high canvas before the low
        // one, and sibling order then decides between its two buttons.
        Assert.Equal(new[] { "second" }, log);

        // Left of "second" only "first" covers the point; outside both buttons of the high canvas the low one answers.
        Tap(Px(-130, 0));
        // x = -180 lies outside "first", which ends at -150, but inside the low button, which
        // reaches -200.
        Tap(Px(-180, 150));
        Assert.Equal(new[] { "second", "first", "underHighCanvas" }, log);
    }

    [Fact]
    public void PressAndReleaseOnDifferentButtonsIsNoClick()
    {
        Canvas c = NewCanvas("C");
        var log = new List<string>();
        // Covers x from -400 to -200 and "b" covers 200 to 400, so the release is well clear of
        // the button that took the press.
        NewButton("a", c.Transform, new Vector2(-300, 0), new Vector2(200, 200), log);
        NewButton("b", c.Transform, new Vector2(300, 0), new Vector2(200, 200), log);
        Host.Step();
        Vector2 a = Px(-300, 0), b = Px(300, 0);
        Host.Pointer.Down(a.X, a.Y);
        // A frame after each change lets the press, the move and the release be handled
        // separately.
        Host.Step();
        Host.Pointer.Drag(b.X, b.Y);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void NonInteractableButtonGetsNoClickAndLooksGreyed()
    {
        Canvas c = NewCanvas("C");
        (Button button, List<string> log) = NewButton("b", c.Transform, Vector2.Zero, new Vector2(300, 300));
        Host.Step();
        Graphic image = button.SceneObject.GetComponent<Image>()!;
        Color normal = image.DrawColor(1f, true);

        button.Interactable = false;
        Tap(Px(0, 0));
        // Press() does not go through hit testing, so this proves that the button itself refuses
        // while it is not interactable.
        button.Press();
        Assert.Empty(log);
        Color greyed = image.DrawColor(1f, true);
        Assert.True(greyed.R < normal.R && greyed.A < normal.A, "a disabled button is drawn greyed");
        // A coloured button loses most of its colour, not only its brightness.
        image.Color = new Color(0.3f, 0.8f, 0.35f);
        Color green = image.DrawColor(1f, true);
        // The difference between the strongest and weakest channel measures how colourful the
        // result is. The colour set above has 0.8 - 0.35 or less between its upper channels but
        // 0.8 - 0.3 = 0.5 overall, and at most 0.12 of that may remain.
        Assert.InRange(MathF.Max(green.R, MathF.Max(green.G, green.B)) - MathF.Min(green.R, MathF.Min(green.G, green.B)), 0f, 0.12f);
        image.Color = Color.White;

        // A canvas group that forbids interaction has the same effect; the button blocks the pointer all the same.
        button.Interactable = true;
        // The group sits on the canvas object, the button's parent, so its setting has to reach
        // the button through the hierarchy.
        CanvasGroup group = c.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap(Px(0, 0));
        Assert.Empty(log);
        group.Interactable = true;
        Tap(Px(0, 0));
        // A single entry also shows that the refused taps were dropped and not held back until the
        // button became interactable again.
        Assert.Equal(new[] { "b" }, log);
    }

    [Fact]
    public void DragGoesToTheElementWhereThePressStarted()
    {
        Canvas c = NewCanvas("C");
        // Covers y from -700 to -100 and "other" covers 100 to 700. Of the three drag points
        // below, the first is still inside the pad and the last two are over the other element.
        SceneObject pad = NewElement("pad", c.Transform, new Vector2(0, -400), new Vector2(600, 600));
        Recorder rec = pad.AddComponent<Recorder>();
        SceneObject other = NewElement("other", c.Transform, new Vector2(0, 400), new Vector2(600, 600));
        Recorder otherRec = other.AddComponent<Recorder>();
        Host.Step();

        Vector2 start = Px(0, -400);
        Host.Pointer.Down(start.X, start.Y);
        Host.Step();
        // Out of the pad and across the other element, then back: every event stays with the pad.
        foreach (Vector2 p in new[] { Px(0, -300), Px(0, 400), Px(0, 500) })
        {
            Host.Pointer.Drag(p.X, p.Y);
            // One step per move keeps the three drags apart; without it they would merge into one
            // event.
            Host.Step();
        }
        Host.Pointer.Up();
        Host.Step();

        // The release happens over the other element, so there is no click, and the pad hears "up"
        // before "end".
        Assert.Equal(new[] { "down", "drag", "drag", "drag", "up", "end" }, rec.Events);
        Assert.Empty(otherRec.Events);
        // Positions are screen pixels with y up: the finger moved up the screen.
        Assert.Equal(960f - Px(0, 500).Y, rec.DragPositions[^1].Y, 3);
    }

    [Fact]
    public void ScriptedChangesBetweenTwoFramesAreNotLost()
    {
        Canvas c = NewCanvas("C");
        var log = new List<string>();
        NewButton("b", c.Transform, new Vector2(0, 300), new Vector2(300, 300), log);
        SceneObject pad = NewElement("pad", c.Transform, new Vector2(0, -400), new Vector2(600, 600));
        Recorder rec = pad.AddComponent<Recorder>();
        Host.Step();

        // Down and up with no frame between: still one frame pressed, one released.
        Vector2 b = Px(0, 300);
        Host.Pointer.Tap(b.X, b.Y);
        // Needs two frames, the first to show the press and the second the release that makes the
        // click.
        Host.Step(2);
        Assert.Equal(new[] { "b" }, log);

        // The press lands where the finger came down; moves before the next frame merge into one.
        Vector2 p = Px(0, -400);
        Host.Pointer.Down(p.X, p.Y);
        Host.Pointer.Drag(p.X + 20, p.Y);
        Host.Pointer.Drag(p.X + 60, p.Y);
        Host.Pointer.Up();
        // Nothing has been stepped since Down, so the whole gesture is still waiting.
        Assert.True(Host.Pointer.HasPending);
        // Three frames deliver the press, the merged move and the release in turn.
        Host.Step(3);
        Assert.False(Host.Pointer.HasPending);
        // Unlike a drag that leaves the pad, this one ends 60 px, or 120 units, from the middle of
        // a pad reaching 300 units, so a click comes between "up" and "end".
        Assert.Equal(new[] { "down", "drag", "up", "click", "end" }, rec.Events);
        // Single() fails if the two moves arrive separately, and the value shows that the later
        // one (+60, not +20) is kept.
        Assert.Equal(p.X + 60, rec.DragPositions.Single().X, 3);
    }

    [Fact]
    public void HandlerOnAParentReceivesPressesOnItsChildren()
    {
        Canvas c = NewCanvas("C");
        SceneObject area = NewElement("TouchArea", c.Transform, Vector2.Zero, new Vector2(800, 800));
        Recorder rec = area.AddComponent<Recorder>();
        // Lies over the middle of the area and has no handler of its own, so the tap hits it first
        // and must travel up to the parent.
        NewElement("Decoration", area.Transform, Vector2.Zero, new Vector2(100, 100));
        Host.Step();
        Tap(Px(0, 0));
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
    }

    [Fact]
    public void TransparentGroupAndDisabledCanvasReceiveNothing()
    {
        Canvas c = NewCanvas("C");
        var log = new List<string>();
        NewButton("below", c.Transform, Vector2.Zero, new Vector2(500, 500), log);
        // A later sibling that covers the button below, so it takes the tap for as long as its
        // group lets it.
        SceneObject overlay = NewElement("Overlay", c.Transform, Vector2.Zero, new Vector2(1080, 1920));
        CanvasGroup group = overlay.AddComponent<CanvasGroup>();
        Button overlayButton = overlay.AddComponent<Button>();
        overlayButton.OnClick.AddListener(() => log.Add("overlay"));
        Host.Step();

        Tap(Px(0, 0));
        group.Alpha = 0f;
        Tap(Px(0, 0));
        group.Alpha = 1f;
        group.BlocksRaycasts = false;
        Tap(Px(0, 0));
        // One entry per tap: the visible overlay wins, then zero alpha lets the tap through, then
        // so does BlocksRaycasts = false with alpha back at 1.
        Assert.Equal(new[] { "overlay", "below", "below" }, log);

        // A panel whose own canvas is switched off: neither it nor its buttons catch anything.
        group.BlocksRaycasts = true;
        Canvas panelCanvas = overlay.AddComponent<Canvas>();
        panelCanvas.Enabled = false;
        Tap(Px(0, 0));
        Assert.Equal("below", log[^1]);

        var drawn = new List<UiDrawItem>();
        UiSystem.Current.CollectDrawList(drawn);
        // Hit testing and drawing must agree: what cannot be touched here must not be drawn
        // either.
        Assert.DoesNotContain(drawn, d => d.Graphic.SceneObject == overlay);

        // The root canvas itself disabled: nothing at all.
        c.Enabled = false;
        Tap(Px(0, 0));
        // The four entries are from the earlier taps; this last one adds none.
        Assert.Equal(4, log.Count);
        Assert.Null(UiSystem.Current.HitTest(new Vector2(270, 480)));
    }

    [Fact]
    public void InactiveElementsAndNonTargetsLetThePointerThrough()
    {
        Canvas c = NewCanvas("C");
        var log = new List<string>();
        NewButton("below", c.Transform, Vector2.Zero, new Vector2(500, 500), log);
        (Button hidden, _) = NewButton("hidden", c.Transform, Vector2.Zero, new Vector2(500, 500), log);
        SceneObject label = NewElement("label", c.Transform, Vector2.Zero, new Vector2(500, 500));
        // The label lies on top and stays visible, but it is no longer a hit target.
        label.GetComponent<Image>()!.RaycastTarget = false;
        hidden.SceneObject.SetActive(false);
        Host.Step();
        Tap(Px(0, 0));
        Assert.Equal(new[] { "below" }, log);
    }

    [Fact]
    public void ATextLabelCanBeAButtonAndALabelOnAButtonPassesItsPressOn()
    {
        Canvas c = NewCanvas("C");
        var log = new List<string>();
        // Created without NewElement, so it carries no Image and the Text is the graphic that the
        // button is hit through.
        SceneObject noThanks = SceneObject.Create<RectTransform>("NoThanks", c.Transform);
        ((RectTransform)noThanks.Transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(300, 80));
        noThanks.AddComponent<Text>().Value = "No, thanks";
        noThanks.AddComponent<Button>().OnClick.AddListener(() => log.Add("noThanks"));
        (Button ok, _) = NewButton("ok", c.Transform, new Vector2(0, 300), new Vector2(300, 120), log);
        // Fills the whole button, so the tap lands on the label and has to be passed up to "ok".
        SceneObject label = SceneObject.Create<RectTransform>("Text", ok.Transform);
        ((RectTransform)label.Transform).Stretch();
        label.AddComponent<Text>().Value = "OK";
        Host.Step();
        Tap(Px(0, -300));
        Tap(Px(0, 300));
        Assert.Equal(new[] { "noThanks", "ok" }, log);
    }

    [Fact]
    public void DraggingAListFromOneOfItsButtonsScrollsInsteadOfClicking()
    {
        Canvas c = NewCanvas("C");
        SceneObject view = NewElement("ScrollView", c.Transform, Vector2.Zero, new Vector2(800, 800));
        view.AddComponent<RectMask>();
        ScrollView scroll = view.AddComponent<ScrollView>();
        SceneObject content = SceneObject.Create<RectTransform>("Content", view.Transform);
        var contentRect = (RectTransform)content.Transform;
        // Hangs from the top edge of the view, as wide as the view and 2400 high. With a view 800
        // high that leaves 1600 units to scroll, so the 300 of the first drag is not cut short.
        contentRect.SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 2400));
        scroll.Content = contentRect;
        // Without inertia the content stops where the finger leaves it, which makes the positions
        // below exact.
        scroll.Inertia = false;
        var log = new List<string>();
        // The layout set next replaces this one: 50 below the content's top and 200 high, the row
        // spans y from 150 to 350, and the touch at 250 meets its middle.
        NewButton("row", content.Transform, Vector2.Zero, new Vector2(600, 200), log);
        ((RectTransform)content.Transform.GetChild(0)).SetLayout(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(600, 200));
        Host.Step();

        Vector2 start = Px(0, 250);
        Host.Pointer.Down(start.X, start.Y);
        Host.Step();
        Host.Pointer.Drag(start.X, start.Y - 150); // finger up by 150 px = 300 canvas units
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
        // The press began on the row, but the drag went to the scroll view and cost the button its
        // click.
        Assert.Empty(log);
        Assert.Equal(300f, contentRect.AnchoredPosition.Y, 1);

        // Dragging down past the top is held at the top; a disabled scroll view does not move.
        Host.Pointer.Down(start.X, start.Y);
        Host.Step();
        Host.Pointer.Drag(start.X, start.Y + 400);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
        // 400 px down is 800 units from an offset of 300, which would give -500 without the stop
        // at 0.
        Assert.Equal(0f, contentRect.AnchoredPosition.Y, 1);
        scroll.Enabled = false;
        Host.Pointer.Down(start.X, start.Y);
        Host.Step();
        Host.Pointer.Drag(start.X, start.Y - 150);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
        // The same upward drag moved the content by 300 before, so staying at 0 is the effect of
        // the disabled view.
        Assert.Equal(0f, contentRect.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ToggleFlipsOnClickAndTellsItsListeners()
    {
        Canvas c = NewCanvas("C");
        SceneObject o = NewElement("Music", c.Transform, Vector2.Zero, new Vector2(200, 100));
        Toggle toggle = o.AddComponent<Toggle>();
        // The check mark covers the tapped point, so the tap has to pass from it to the toggle
        // above.
        SceneObject check = NewElement("Check", o.Transform, Vector2.Zero, new Vector2(50, 50));
        toggle.Checkmark = check.GetComponent<Image>();
        var seen = new List<bool>();
        // Makes the toggle start as on, so the first tap turns it off.
        toggle.SetIsOnWithoutNotify(true);
        toggle.OnValueChanged.AddListener(seen.Add);
        Host.Step();

        Tap(Px(0, 0));
        Assert.False(toggle.IsOn);
        Assert.False(check.GetComponent<Image>()!.Enabled);
        // Goes back to on without telling the listener. A notification here would put a true
        // between the two false entries.
        toggle.SetIsOnWithoutNotify(true);
        Tap(Px(0, 0));
        Assert.Equal(new[] { false, false }, seen);
    }

    [Fact]
    public void CopiesOfAButtonTemplateStartWithoutTheTemplatesListeners()
    {
        Canvas c = NewCanvas("C");
        SceneObject template = SceneObject.CreateTemplate<RectTransform>("Row");
        ((RectTransform)template.Transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(200, 100));
        template.AddComponent<Image>();
        Button tb = template.AddComponent<Button>();
        int templateClicks = 0;
        // Runs only if the copy keeps the template's listeners; the count must stay 0.
        tb.OnClick.AddListener(() => templateClicks++);

        SceneObject copy = SceneObject.Instantiate(template, c.Transform);
        Button cb = copy.GetComponent<Button>()!;
        int copyClicks = 0;
        cb.OnClick.AddListener(() => copyClicks++);
        Host.Step();
        // The reference must point at the copy's own Image; one to the template's would tint the
        // wrong object.
        Assert.Same(copy.GetComponent<Image>(), cb.TargetGraphic);
        Assert.Equal(new Vector2(0, 300), ((RectTransform)copy.Transform).AnchoredPosition);

        Tap(Px(0, 300));
        Assert.Equal((0, 1), (templateClicks, copyClicks));
    }
}
