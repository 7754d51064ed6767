/*
 * Tests the running game scene through GameManager: the way home by ad, level clearing, branch
 * levels, reward effects, touch and taps, and the order in which components start. Each test calls
 * StartGame first, with saved values where it needs them, then acts on Gm or the pointer and lets
 * game time pass with Host.Step or Host.RunFor. Results are read from the scene's objects, from
 * LocalData and, where saving matters, from GameState.Store. Small helpers build the back button,
 * reward boxes and tap targets that the tests need.
 */
using System.Numerics;
using System.Reflection;
using HarvestIsles.Actors;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Tests.World;

public sealed class GameManagerTests : GameSceneFixture
{
    /// <summary>The back button as the HUD builds it: "AdBtn" with a button, and its waiting marker "AdLoad".</summary>
    private (Button button, SceneObject adBtn, SceneObject adLoad) GiveBackButton()
    {
        // Call this after StartGame, because it hands its objects to the running Gm. Only the root
        // is given to Gm; the children are returned for the test to inspect.
        var back = new SceneObject("BackBtn");
        var adBtn = new SceneObject("AdBtn", back.Transform);
        Button button = adBtn.AddComponent<Button>();
        var adLoad = new SceneObject("AdLoad", adBtn.Transform);
        Gm.backBtn = back.Transform;
        return (button, adBtn, adLoad);
    }

    /// <summary>
    /// Looked up on each use, and a scene without the service fails with a clear message instead of
    /// a null reference.
    /// </summary>
    private static AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("no ad service in the scene");

    /// <summary>
    /// The button appears from a back count of 3 upwards. It can be pressed when ads are off or an
    /// ad is loaded, and the waiting marker shows in the opposite case. The first row shows that
    /// this state is set even while the button is hidden.
    /// </summary>
    [Theory]
    // backCount, ads off, ad loaded → shown, interactable, waiting marker
    [InlineData(2, false, true, false, true, false)]
    [InlineData(3, true, false, false, true, false)]
    [InlineData(3, false, false, true, false, true)]
    [InlineData(3, false, true, true, true, false)]
    [InlineData(5, true, true, true, true, false)]
    public void The_rewarded_return_button_follows_the_back_count_and_the_ad_state(int backCount, bool isNotAd, bool loaded, bool shown, bool interactable, bool waiting)
    {
        StartGame();
        (Button button, SceneObject adBtn, SceneObject adLoad) = GiveBackButton();
        LocalData.backCount = backCount;
        Ads.isNotAd = isNotAd;
        Ads.rewardIsLoaded = loaded;

        // Through the ad service's event, as when an ad finishes loading.
        Ads.ShowAdBtn();

        // ActiveSelf is each object's own flag, so the marker's value can be checked even when its
        // parent is hidden.
        Assert.Equal(shown, adBtn.ActiveSelf);
        Assert.Equal(interactable, button.Interactable);
        Assert.Equal(waiting, adLoad.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_return_takes_the_player_home_and_resets_the_back_count_other_purposes_do_not()
    {
        StartGame();
        (_, SceneObject adBtn, _) = GiveBackButton();
        Gm.PlayerEnterCombat();
        Assert.Equal(Gm.defaultCombatPos!.Position, Player.Transform.Position);
        // Starts from a count other than zero, so that both keeping it and resetting it can be
        // seen.
        LocalData.HandleBackCount(3);
        adBtn.SetActive(true);
        Ads.isNotAd = true;

        // A reward for another purpose must leave the player in combat with the count unchanged.
        // Two seconds is longer than the return home takes, so a wrongly started return would
        // show.
        Ads.ShowRewardedAd(ShowAdType.Shop);
        Host.RunFor(2f);
        Assert.True(Gm.isEnterCombatScene);
        Assert.Equal(3, LocalData.backCount);

        // The button and the stored count change at once, but the trip home is delayed: the player
        // is still in combat after 0.9 seconds and home after 1.1.
        Gm.BackMainAd();
        Assert.False(adBtn.ActiveSelf);
        Assert.Equal(0, GameState.Store.GetInt(Data.BackCount));
        Host.RunFor(0.9f);
        Assert.True(Gm.isEnterCombatScene);
        Host.RunFor(0.2f);
        Assert.False(Gm.isEnterCombatScene);
        Assert.Equal(Vector3.Zero, Player.Transform.Position);
    }

    [Fact]
    public void A_cleared_level_stays_until_the_player_is_home_then_the_next_one_is_built_with_the_progress_at_zero()
    {
        // The two saved numbers differ on purpose, so mixing up level and island would show in the
        // checks below.
        StartGame(save =>
        {
            save.SetInt(Data.Level, 5);
            save.SetInt(Data.Island, 4);
        });
        Gm.PlayerEnterCombat();
        Transform cleared = Gm.curCombatLevel!;
        // Each harvest takes one stage off a node, so the inner loop ends, and the level counts as
        // cleared once all its nodes are at 0.
        foreach (Resource n in FindAll<Resource>(cleared))
        {
            while (n.curLevel > 0) n.HarvestForRewards();
        }
        // Progress moves on and is saved at the moment of clearing, while the cleared level object
        // stays in place. The two are out of step until the player is home.
        Assert.Equal((6, 5), (LocalData.level, LocalData.island));
        Assert.Equal((6, 5), (GameState.Store.GetInt(Data.Level), GameState.Store.GetInt(Data.Island)));
        Assert.Same(cleared, Gm.curCombatLevel);
        Assert.Equal(1f, MenuManager.Instance!.levelProgress!.FillAmount);

        Gm.Back();
        // Just over the one-second delay of the return, after which the old level is destroyed and
        // the next one built.
        Host.RunFor(1.1f);

        Assert.False(Gm.isEnterCombatScene);
        Assert.False(Gm.isClearLevel);
        Assert.True(cleared.SceneObject.IsDestroyed);
        // The model list counts from 0, so level 6 uses entry 5.
        Assert.Equal(Gm.combatModels[5].SceneObject.Name, Gm.curCombatLevel!.SceneObject.Name);
        Assert.Equal(0f, MenuManager.Instance.levelProgress.FillAmount);
        Assert.EndsWith("6", MenuManager.Instance.levelText!.Value);
    }

    /// <summary>
    /// The map index picks the model directly, without subtracting 1 as level numbers do. An index
    /// as large as 25 is brought back to an existing model, here 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(25, 5)]
    public void A_branch_level_replaces_the_main_level_until_the_player_is_home(int mapIndex, int template)
    {
        StartGame(save => save.SetInt(Data.Level, 4));
        Transform main = Gm.curCombatLevel!;
        Resource harvested = FindAll<Resource>(main)[0];
        // Takes one stage off a node as a mark. If the main level were rebuilt instead of hidden,
        // the last check would find the node whole again.
        harvested.HarvestForRewards();

        Gm.GotoNewBranchLevel(mapIndex);
        Host.RunFor(1.1f);

        Assert.True(Gm.isEnterCombatScene);
        Assert.False(main.SceneObject.ActiveSelf);
        Assert.False(Gm.levelProgress!.ActiveSelf);
        Assert.Equal(Gm.combatModels[template].SceneObject.Name, Gm.curBranchLevel!.SceneObject.Name);
        Assert.True(Gm.curBranchLevel.SceneObject.GetComponent<CombatController>()!.IsBranch);

        // The branch level is checked one frame after the return. By then the same main level
        // object must be current and visible again.
        Gm.PlayerEnterMain();
        Host.Step();
        Assert.Null(Gm.curBranchLevel);
        Assert.Same(main, Gm.curCombatLevel);
        Assert.True(main.SceneObject.ActiveSelf);
        Assert.True(Gm.levelProgress.ActiveSelf);
        Assert.Equal(harvested.resourceLevel - 1, harvested.curLevel);
    }

    [Theory]
    [InlineData(AssetType.Money, "GetCoin")]
    [InlineData(AssetType.Wood, "GetWoodEffect")]
    [InlineData(AssetType.Ore, "GetOreEffect")]
    [InlineData(AssetType.Corn, "GetCornEffect")]
    [InlineData(AssetType.Fruit, "GetFruitEffect")]
    public void A_get_effect_shows_at_the_building_and_credits_its_reward(AssetType type, string pool)
    {
        StartGame();
        var at = new Vector3(3f, 0f, -4f);
        // Every row but Fruit has its own arm, so a new asset type added to the rows would fall
        // through to the fruit effect until it gets one.
        Action<Vector3, int> create = type switch
        {
            AssetType.Money => Gm.CreateGetCoinEffect,
            AssetType.Wood => Gm.CreateGetWoodEffect,
            AssetType.Ore => Gm.CreateGetOreEffect,
            AssetType.Corn => Gm.CreateGetCornEffect,
            _ => Gm.CreateGetFruitEffect,
        };
        create(at, 7);

        // Exactly one object in the pool may be active, so idle pooled copies are ignored and a
        // doubled effect fails.
        SceneObject fx = Assert.Single(ObjectPool.Instance.poolsDict[pool], o => o.ActiveSelf);
        Assert.True(fx.ActiveSelf);
        Assert.Equal(at, fx.Transform.Position);
        // The order must follow the numeric values of AssetType, because the type is used as the
        // index. The sum then shows that no other asset was credited, which relies on all five
        // counts starting at zero.
        int[] counts = { LocalData.money, LocalData.wood, LocalData.ore, LocalData.corn, LocalData.fruit };
        Assert.Equal(7, counts[(int)type]);
        Assert.Equal(7, counts.Sum());
    }

    [Fact]
    public void Stopping_touch_ends_the_gesture_and_hides_the_joystick_starting_shows_it_again()
    {
        StartGame();
        DragController drag = Player.touch!;
        // Press and drag are given in separate frames, so the controller sees a finger go down and
        // then move 80 pixels.
        Host.Pointer.Down(270f, 700f);
        Host.Step();
        Host.Pointer.Drag(270f, 620f);
        Host.Step();
        Assert.NotEqual(ConfigEnum.Up, drag.downType);

        Gm.StopPlayerTouch();
        Assert.False(Gm.playerDrag!.ActiveSelf);
        Assert.Equal(ConfigEnum.Up, drag.downType);
        // The finger still on the glass steers nothing while a panel holds the screen.
        Host.Step();
        System.Numerics.Vector3 stoodAt = Player.Transform.Position;
        Host.Pointer.Drag(270f, 600f);
        Host.Step(30);
        Assert.Equal(stoodAt, Player.Transform.Position);

        // The finger is lifted before touch is started again, so the old press is not carried into
        // the new gesture.
        Host.Pointer.Up();
        Gm.StartPlayerTouch();
        Assert.True(Gm.playerDrag.ActiveSelf);
    }

    /// <summary>A free box holding <paramref name="money"/> coins.</summary>
    private static BoxController FilledBox(SceneObject obj, int money)
    {
        // In the tests below isReceive is true while the reward still waits in the box and false
        // once it has been taken.
        BoxController box = obj.AddComponent<BoxController>();
        box.SetRewardInfo(RewardType.Free, new List<RewardInfo> { new() { assetType = AssetType.Money, rewardNum = money } });
        return box;
    }

    /// <summary>A tap target on <paramref name="layer"/> at <paramref name="at"/>, as a child of <paramref name="parent"/>.</summary>
    private static SceneObject Target(string name, Vector3 at, int layer, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent) { Layer = layer };
        obj.Transform.Position = at;
        // The radius of 1 matters to the tap test, which spaces its targets so that a ray to one
        // misses the others.
        obj.AddComponent<SphereCollider>().Radius = 1f;
        return obj;
    }

    private void TapAt(Vector3 world)
    {
        // The tap goes through the camera's own projection, so it lands on the given world point
        // wherever the camera stands. Down and up fall in separate frames, so each is seen as its
        // own event.
        Vector3 screen = Camera.Main!.WorldToScreenPoint(world);
        Host.Pointer.Down(screen.X, screen.Y);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
    }

    [Fact]
    public void A_tap_reaches_a_reward_box_behind_a_building_and_anything_else_on_its_layer_is_only_logged()
    {
        StartGame();
        Camera cam = Camera.Main!;
        // Points along the camera's forward direction share one spot on the screen. The wall at 10
        // therefore stands right in front of the box at 18, and only the layer decides which one
        // the tap reaches.
        Vector3 along = cam.Forward;
        var box = new SceneObject("BoxReward");
        BoxController receiver = FilledBox(box, 40);
        int money = LocalData.money;
        Vector3 boxAt = cam.Position + along * 18f;
        box.Transform.Position = boxAt;
        Target("Click", boxAt, MainSceneBuilder.TapLayer, box.Transform);
        // A building between the camera and the box, on the default layer.
        Target("Wall", cam.Position + along * 10f, 0);
        Host.Step();

        TapAt(boxAt);
        Assert.False(receiver.isReceive);
        Assert.Equal(money + 40, LocalData.money);

        // A layer-8 collider whose parent is no reward box: logged, nothing else.
        var stray = new SceneObject("Stray");
        // Moved 0.3 to the right per unit of depth. The ray passes the wall's depth of 10 at an
        // offset of 3, well clear of its radius of 1.
        Vector3 strayAt = cam.Position + (along + cam.Transform.Right * 0.3f) * 15f;
        stray.Transform.Position = strayAt;
        Target("Click", strayAt, MainSceneBuilder.TapLayer, stray.Transform);
        Host.Step();
        // Counted just before the tap, so errors logged earlier do not matter.
        int errors = Log.ErrorCount;
        TapAt(strayAt);
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Contains("Stray", Log.LastLine);

        // Empty ground, and a receiver on another layer, answer nothing.
        var building = new SceneObject("Building");
        BoxController notABox = FilledBox(building, 70);
        // The mirror position on the left, with a filled box as parent but on layer 0. It would
        // pay out if the layer were not checked.
        Vector3 buildingAt = cam.Position + (along - cam.Transform.Right * 0.3f) * 15f;
        Target("Wall", buildingAt, 0, building.Transform);
        Host.Step();
        errors = Log.ErrorCount;
        TapAt(buildingAt);
        // Nothing was placed in this upward direction, so it stands for a tap on empty space.
        TapAt(cam.Position + (along + cam.Transform.Up * 0.3f) * 15f);
        Assert.Equal(errors, Log.ErrorCount);
        Assert.True(notABox.isReceive);
        Assert.Equal(money + 40, LocalData.money);
    }

    [Fact]
    public void A_stored_level_of_zero_starts_the_game_on_level_one()
    {
        // The stored zero has to be raised to 1 in memory and in the save alike, and a level must
        // still be built from it.
        StartGame(save => save.SetInt(Data.Level, 0));
        Assert.Equal(1, LocalData.level);
        Assert.NotNull(Gm.curCombatLevel);
        Assert.Equal(1, GameState.Store.GetInt(Data.Level));
        Assert.EndsWith(".1", MenuManager.Instance!.levelText!.Value);
    }

    /// <summary>Watches the running scene: every component's creation and start, in the order they happen.</summary>
    private sealed class StartRecorder : Platform.Hosting.IFrameProbe
    {
        /// <summary>
        /// Creations and starts share one list, because the last check of the test compares the
        /// position of one kind with the other.
        /// </summary>
        public readonly List<(string Kind, Component Component)> Steps = new();

        public void FrameStarting()
        {
        }

        public void StageDone(Platform.Hosting.FrameStage stage)
        {
        }

        public void StepMeasured(string kind, object owner, long ticks, long bytes)
        {
            // Probe reports for other kinds of work, or with an owner that is not a component, are
            // dropped.
            if (owner is Component c && kind is "creation" or "start") Steps.Add((kind, c));
        }
    }

    // The start-up classes of the scene and their place in the order; every other component comes at 0.
    // Each row must be seen starting in the scene, so a class that is not there fails instead of passing unseen.
    public static TheoryData<string, int> StartOrders => new()
    {
        { nameof(GameManager), -100 },
        { nameof(PlayerManager), -100 },
        { "BuildingController", -99 },
        { "IslandController", -99 },
        { nameof(AudioManager), 1 },
        { nameof(SignInManager), 1 },
        { nameof(Npc), 2 },
    };

    [Fact]
    public void The_scene_creates_then_starts_its_components_in_their_start_order()
    {
        var orders = new Dictionary<string, int>();
        foreach (object[] row in StartOrders) orders[(string)row[0]] = (int)row[1];
        int OrderOf(Component c)
        {
            // A building or a figure takes the place of the listed class it derives from.
            for (Type? t = c.GetType(); t != null; t = t.BaseType)
            {
                // The nearest listed class in the chain of base types wins, matched by its simple
                // name. A class with no listed ancestor gets order 0.
                if (orders.TryGetValue(t.Name, out int o)) return o;
            }
            return 0;
        }

        var recorder = new StartRecorder();
        // The probe must be in place before StartGame, since the scene's components are created
        // and started inside that call. It is taken off afterwards so that later frames add
        // nothing.
        Host.Probe = recorder;
        StartGame();
        Host.Probe = null;
        GameScene main = Host.Scenes.ActiveScene;
        Assert.Equal(GameSetup.MainScene, main.Name);

        // The scene's own components: those woken together when it was activated.
        List<(string Kind, Component Component)> steps = recorder.Steps.FindAll(s => s.Component.SceneObject.Scene == main);
        List<Component> created = steps.FindAll(s => s.Kind == "creation").ConvertAll(s => s.Component);
        // Starts are kept only for components whose creation was recorded in this scene, so both
        // sequences speak of the same objects.
        var inScene = new HashSet<Component>(created);
        List<Component> started = steps.FindAll(s => s.Kind == "start" && inScene.Contains(s.Component)).ConvertAll(s => s.Component);
        // Keeps the order checks from passing on an empty or nearly empty recording.
        Assert.True(started.Count > 50, $"only {started.Count} components started");
        foreach (string name in orders.Keys)
        {
            // Asks for a started component that both is of the listed class and sorts by its
            // order, so each row is proved by a real object.
            Assert.True(started.Exists(c => OrderOf(c) == orders[name] && IsA(c, name)), $"no {name} started in the scene");
        }
        foreach (List<Component> sequence in new[] { created, started })
        {
            // Comparing neighbours is enough: if no step goes down, the whole sequence is sorted.
            // Components with the same order may come in any sequence among themselves.
            for (int i = 1; i < sequence.Count; i++)
            {
                Assert.True(OrderOf(sequence[i - 1]) <= OrderOf(sequence[i]),
                    $"{sequence[i - 1].GetType().Name} ({OrderOf(sequence[i - 1])}) ran before {sequence[i].GetType().Name} ({OrderOf(sequence[i])})");
            }
        }
        // Every component of the scene is created before the first one starts.
        Assert.True(steps.FindLastIndex(s => s.Kind == "creation") < steps.FindIndex(s => s.Kind == "start"));
    }

    private static bool IsA(Component c, string typeName)
    {
        // Walks up the base types, so a derived building counts as a BuildingController even if no
        // object has exactly that type.
        for (Type? t = c.GetType(); t != null; t = t.BaseType)
        {
            if (t.Name == typeName) return true;
        }
        return false;
    }
}
