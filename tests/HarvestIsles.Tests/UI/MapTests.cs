/*
 * Runs the island map inside the game scene, opening it from the HUD or through MapManager and
 * reading each level's state from the sprite its button shows. Buttons puts the pages into play
 * order, so index n is level n + 1 throughout. The tests cover replaying a cleared island as a
 * branch, adding a page of 35 levels when the last is reached, and the open button while an ad is
 * not ready. A button list goes stale when the map grows, so it is fetched again after such a
 * change.
 */
using HarvestIsles.Core;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.World;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Tests.UI;

/// <summary>The island map: every level's state, the way back to a cleared island, and how the map grows.</summary>
public sealed class MapTests : GameSceneFixture
{
    private static MapManager Map => MapManager.Instance!;

    private static bool Shown => Map.canvas!.Enabled;

    /// <summary>The level buttons in play order (level 1 first).</summary>
    private static List<Transform> Buttons()
    {
        var buttons = new List<Transform>();
        Transform pages = Map.list!.Transform;
        for (int p = pages.ChildCount - 1; p >= 0; p--)
        {
            Transform list = pages.GetChild(p).Find("BtnList")!;
            for (int i = 0; i < list.ChildCount; i++) buttons.Add(list.GetChild(i));
        }
        return buttons;
    }

    /// <summary>
    /// Works from what is drawn and not from stored progress: the sprite's place in levelBtnImages
    /// is the state. A sprite that is not in the list gives -1, which matches no state.
    /// </summary>
    private static int StateOf(Transform button) => Map.levelBtnImages.IndexOf(button.SceneObject.GetComponent<Image>()!.Sprite!);

    private void OpenFromHud()
    {
        TapOn(MenuManager.Instance!.Transform.Find("MapBtn")!);
        Host.RunFor(0.6f);
        Assert.True(Shown);
    }

    [Fact]
    public void At_level_5_four_islands_are_cleared_the_fifth_is_current_and_a_cleared_one_is_played_again_as_a_branch()
    {
        StartGame(save => save.SetInt(Data.Level, 5));
        Assert.False(Shown);
        List<Transform> buttons = Buttons();
        Assert.Equal(35, buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            // Level 5 sits at index 4, so indices 0 to 3 are cleared, 4 is current and the rest
            // are locked.
            int expected = i < 4 ? MapManager.ClearedSprite : i == 4 ? MapManager.CurrentSprite : MapManager.LockedSprite;
            Assert.True(expected == StateOf(buttons[i]), $"level {i + 1} shows state {StateOf(buttons[i])}");
            Assert.Equal((i + 1).ToString(), buttons[i].Find("Num")!.SceneObject.GetComponent<Text>()!.Value);
        }

        OpenFromHud();
        Assert.True(Map.scrollView!.Enabled);
        // The current level is in view.
        Rect view = ((RectTransform)Map.scrollView.Transform).WorldRect;
        Assert.True(view.Contains(((RectTransform)buttons[4]).WorldRect.Center));

        // The current and the locked levels lead nowhere.
        TapOn(buttons[4]);
        TapOn(buttons[8]);
        // The wait is as long as the one after the valid tap below, so a branch that merely
        // started late would be noticed.
        Host.RunFor(1.5f);
        Assert.Null(Gm.curBranchLevel);
        Assert.False(Gm.isEnterCombatScene);

        TapOn(buttons[2]);
        Host.RunFor(1.5f);
        Assert.NotNull(Gm.curBranchLevel);
        // Index 2 is level 3, hence Level03. The suffix that instantiating adds to the name is
        // removed before comparing.
        Assert.Equal("Level03", Gm.curBranchLevel!.SceneObject.Name.Replace("(Clone)", ""));
        Assert.Equal(2, Map.curSelectMap);
        Assert.True(Gm.isEnterCombatScene);
        // The branch takes the place of the home level, which is hidden along with its progress
        // display while the branch is played.
        Assert.False(Gm.curCombatLevel!.SceneObject.ActiveSelf);
        Assert.False(Gm.levelProgress!.ActiveSelf);
        Host.RunFor(0.6f);
        Assert.False(Shown);
        // A branch gives no progress.
        Assert.Equal(5, LocalData.level);
    }

    [Fact]
    public void The_map_grows_a_page_when_it_runs_out_of_levels()
    {
        // The store is kept outside the scene so that Restart can load the same saved progress
        // into a fresh one.
        KeyValueStore store = KeyValueStore.OpenInMemory();
        StartGame(save => save.SetInt(Data.Level, 34), store);
        Assert.Equal(35, Buttons().Count);
        Assert.Equal(MapManager.CurrentSprite, StateOf(Buttons()[33]));

        // Clearing 34 at home: 35 becomes current and the next page appears above with 36 locked.
        Gm.IslandClearDone(false);
        Gm.PlayerEnterMain();
        Host.Step();
        List<Transform> buttons = Buttons();
        Assert.Equal(70, buttons.Count);
        Assert.Equal(2, Map.list!.Transform.ChildCount);
        Assert.Equal(MapManager.ClearedSprite, StateOf(buttons[33]));
        Assert.Equal(MapManager.CurrentSprite, StateOf(buttons[34]));
        Assert.Equal(MapManager.LockedSprite, StateOf(buttons[35]));
        Assert.Equal("36", buttons[35].Find("Num")!.SceneObject.GetComponent<Text>()!.Value);
        // The new page sits on top of the old one.
        Assert.True(((RectTransform)buttons[35]).WorldRect.Y > ((RectTransform)buttons[34]).WorldRect.Y);

        Restart(store);
        // The second page must come back from the saved progress alone, since the restarted scene
        // never saw it being added.
        Assert.Equal(70, Buttons().Count);
    }

    /// <summary>
    /// The index is (level - 1) modulo 35: 36 gives 35 % 35 = 0, the same branch as level 1, and 35
    /// gives 34. Starting at level 40 makes the tapped levels cleared ones and brings in the second
    /// page.
    /// </summary>
    [Theory]
    [InlineData(36, 0)]
    [InlineData(35, 34)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    public void A_cleared_level_picks_its_branch_index_which_repeats_every_35(int tapped, int expected)
    {
        StartGame(save => save.SetInt(Data.Level, 40));
        Map.OpenMapDetail();
        Host.RunFor(0.6f);
        Buttons()[tapped - 1].SceneObject.GetComponent<Button>()!.Press();
        Assert.Equal(expected, Map.curSelectMap);
        Assert.Equal(expected, Gm.newBranchLevel);
    }

    [Fact]
    public void Opening_twice_plays_once_escape_closes_and_without_a_ready_ad_the_button_waits()
    {
        StartGame();
        Map.OpenMapDetail();
        Host.RunFor(0.2f);
        // The second call falls in the middle of the opening animation. It must neither restart
        // nor reverse it, so the map is up by 0.6 s, counted from the first call.
        Map.OpenMapDetail();
        Host.RunFor(0.4f);
        Assert.True(Shown);
        Host.Keys.Press(Key.Escape);
        Host.RunFor(0.6f);
        Assert.False(Shown);
        // Closing a map that is already closed must leave it closed.
        Map.CloseMapDetail();
        Host.RunFor(0.6f);
        Assert.False(Shown);

        Button open = Map.openMapBtn!;
        Assert.True(open.Interactable);
        // With isNotAd off, the button depends on whether an ad is ready. When none is, it stays
        // visible but cannot be pressed and shows its AdLoad child; a ready ad reverses both.
        HarvestIsles.Ads.AdsManager.Instance!.isNotAd = false;
        Map.RefreshAdBtn(false);
        Assert.False(open.Interactable);
        Assert.True(open.Transform.Find("AdLoad")!.SceneObject.ActiveSelf);
        Assert.True(open.SceneObject.ActiveSelf);
        Map.RefreshAdBtn(true);
        Assert.True(open.Interactable);
        Assert.False(open.Transform.Find("AdLoad")!.SceneObject.ActiveSelf);
    }
}
