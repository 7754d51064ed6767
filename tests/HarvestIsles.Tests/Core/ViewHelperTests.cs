/*
 * Tests the helpers that tie the game's view to the screen: canvas fitting, panels that follow the
 * camera, water shading, world-to-interface positions, and names and icons for bonuses and goods.
 * Most build a small scene, step the host so that the components run, and read the result from the
 * canvas, camera or shader switches. Screen size, language and shader keywords are shared static
 * state, so Dispose puts them back for the tests that follow.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Core;

public sealed class ViewHelperTests : CoreTestBase
{
    public override void Dispose()
    {
        // These settings outlive the scene, so a test that changes one would otherwise affect the
        // next; the base class is disposed after them.
        ShaderKeywords.Reset();
        Localizer.SetCurrentLanguage(Localizer.English);
        Screen.SetSize(540, 960);
        base.Dispose();
    }

    /// <summary>
    /// The tag marks this as the main camera. The position is set before LookAt, because the
    /// direction is worked out from where the camera stands.
    /// </summary>
    private static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The limit is 9/16 = 0.5625. 1080 by 2340 gives about 0.46 and is matched by width (0); 1080
    /// by 1920 lies exactly on the limit and is matched by height (1), as are wider screens.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 1f)]
    [InlineData(1920, 1080, 1f)]
    public void Screens_taller_than_nine_by_sixteen_are_fitted_by_width(int width, int height, float match)
    {
        Screen.SetSize(width, height);
        SceneObject canvas = SceneObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        CanvasScaler scaler = canvas.AddComponent<CanvasScaler>();
        // Starts halfway, so neither expected value can be there without the component having set
        // it.
        scaler.MatchWidthOrHeight = 0.5f;
        canvas.AddComponent<Adaptive>();
        Host.Step();
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_world_panel_turns_to_face_the_screen_after_each_frame()
    {
        Camera camera = MainCamera(new Vector3(0, 12, -10), new Vector3(0, 0, 4));
        SceneObject panel = SceneObject.Create<RectTransform>("PricePanel");
        panel.Transform.Position = new Vector3(6, 1, 3);
        Canvas canvas = panel.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        panel.AddComponent<SceneUiRotate>();
        Host.Step();

        Assert.Same(camera, canvas.WorldCamera);
        // The panel takes over the camera's viewing direction and does not aim at the camera's
        // position, so the two forward vectors are equal even though the panel stands off to the
        // side.
        Assert.True(Vector3.Distance(camera.Transform.Forward, panel.Transform.Forward) < 1e-4f);

        // Turning the camera after the first step shows that the panel follows continuously,
        // within a single frame, and is not only aligned at the start.
        camera.Transform.LookAt(new Vector3(10, 0, 0));
        Host.Step();
        Assert.True(Vector3.Distance(camera.Transform.Forward, panel.Transform.Forward) < 1e-4f);
        // Equal forward vectors still allow any roll around them, so the up direction needs its
        // own check.
        Assert.True(panel.Transform.Up.Y > 0.5f, "the panel stays upright");
    }

    [Fact]
    public void The_water_gets_its_depth_look_from_the_camera_it_sits_on()
    {
        // Both keywords start in the opposite state, so the result must come from the water
        // component and not from a default or an earlier test.
        ShaderKeywords.Disable(ShaderKeywords.DepthOn);
        ShaderKeywords.Enable(ShaderKeywords.DepthOff);
        Camera camera = MainCamera(Vector3.Zero, Vector3.UnitZ);
        WaterConfig water = camera.SceneObject.AddComponent<WaterConfig>();
        Host.Step();

        Assert.Same(camera, water.camera);
        Assert.True(ShaderKeywords.IsEnabled(ShaderKeywords.DepthOn));
        Assert.False(ShaderKeywords.IsEnabled(ShaderKeywords.DepthOff));
        Assert.True(ShaderKeywords.WaterDepthLook);
    }

    [Fact]
    public void A_world_point_maps_to_interface_units_from_the_canvas_centre_with_y_up()
    {
        MainCamera(Vector3.Zero, new Vector3(0, 0, 10));
        SceneObject canvasObject = SceneObject.Create<RectTransform>("Canvas");
        var rect = (RectTransform)canvasObject.Transform;
        // One interface unit is 1/1080 of the view's width here, whatever the screen's size in
        // pixels.
        rect.SizeDelta = new Vector2(1080, 1920);

        Assert.True(Vector2.Distance(Vector2.Zero, Utils.WoldToUiPos(rect, new Vector3(0, 0, 10))) < 1e-3f);

        Vector2 upRight = Utils.WoldToUiPos(rect, new Vector3(1, 2, 10));
        Assert.True(upRight.X > 0 && upRight.Y > 0, $"up and right of the view shows up and right: {upRight}");

        // A point on the right edge of the view is half a canvas width from the centre.
        float tan = MathF.Tan(30f * MathF.PI / 180f);
        // The edge follows from half of a 60 degree vertical view: at depth 10 the half height is
        // 10 × tan 30° ≈ 5.77, and on a 540 by 960 screen the half width is 5.77 × 0.5625 ≈ 3.25.
        // That point must land at 1080 / 2 = 540.
        float aspect = Screen.Width / (float)Screen.Height;
        Vector2 edge = Utils.WoldToUiPos(rect, new Vector3(10 * tan * aspect, 0, 10));
        Assert.Equal(540f, edge.X, 1f);
    }

    [Theory]
    [InlineData(AdditionType.Attack, "addition_attack")]
    [InlineData(AdditionType.Gold, "addition_gold")]
    [InlineData(AdditionType.Capacity, "addition_capacity")]
    [InlineData(AdditionType.Speed, "addition_speed")]
    [InlineData((AdditionType)9, "addition_speed")]
    public void A_bonus_is_named_by_its_term_in_the_current_language(AdditionType type, string term)
    {
        // A value outside the enum, 9 in the last row, must fall back to the speed term and not
        // throw.
        Localizer.SetCurrentLanguage(Localizer.Chinese);
        string text = BaseUtils.GetAdditionDescribe(type);
        Assert.Equal(Localizer.Translate(term, Localizer.Chinese), text);
        // Guards against a missing translation that merely returns the term: both sides above
        // would then agree and prove nothing.
        Assert.NotEqual(term, text);
    }

    [Theory]
    [InlineData(AssetType.Money, 0)]
    [InlineData(AssetType.Wood, 1)]
    [InlineData(AssetType.Ore, 2)]
    [InlineData(AssetType.Corn, 3)]
    [InlineData(AssetType.Fruit, 4)]
    [InlineData((AssetType)7, 0)]
    [InlineData((AssetType)(-1), 0)]
    public void Goods_have_their_own_icon_and_everything_else_shows_the_coin(AssetType type, int index)
    {
        Assert.Equal(index, BaseUtils.GetAssetIconIndex(type));
        // The index needs no scene, but the picture comes from the GameManager; before one exists
        // the answer is null and not an exception.
        Assert.Null(BaseUtils.GetAssetIcon(type));

        GameManager gm = new SceneObject("GameManager").AddComponent<GameManager>();
        Host.Step();
        // Every icon is a separate object, so the reference check below shows which index was
        // really used; undefined types such as 7 or -1 get entry 0, the coin.
        for (int i = 0; i < 6; i++) gm.assetIcons.Add(new Sprite("icon" + i, 1, 1, new byte[4]));
        Assert.Same(gm.assetIcons[index], BaseUtils.GetAssetIcon(type));
    }
}
