/*
 * Covers the life of a scene-wide manager and the reset that clears static game state between
 * tests. A small Manager class records whether its own set-up ran, which shows how a duplicate is
 * turned away. The second test moves several statics off their defaults, resets once and checks
 * each of them.
 */
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Tests.Core;

public sealed class SingletonTests : CoreTestBase
{
    private sealed class Manager : Singleton<Manager>
    {
        /// <summary>
        /// Stays false on a rejected duplicate, which is how the test sees that its set-up was
        /// skipped.
        /// </summary>
        public bool ownCreationRan;

        protected override void OnCreate()
        {
            base.OnCreate();
            // The base call settles who is registered but cannot stop this override, so a
            // duplicate has to leave by itself before doing its own set-up.
            if (Instance != this) return;
            ownCreationRan = true;
        }
    }

    [Fact]
    public void The_first_manager_registers_and_a_second_removes_its_whole_object()
    {
        Assert.Null(Manager.Instance);
        Assert.False(Manager.IsInitialized);

        var first = new SceneObject("GameManager").AddComponent<Manager>();
        Host.Step();
        Assert.Same(first, Manager.Instance);
        Assert.True(Manager.IsInitialized);
        Assert.True(first.ownCreationRan);

        var secondObject = new SceneObject("GameManager (copy)");
        // Sits under the duplicate to show that its whole object goes, children included, and not
        // just the component.
        var child = new SceneObject("Child", secondObject.Transform);
        var second = secondObject.AddComponent<Manager>();
        Host.Step();
        Assert.Same(first, Manager.Instance);
        Assert.False(second.ownCreationRan);
        Assert.True(secondObject.IsDestroyed);
        Assert.True(child.IsDestroyed);

        // Removing the registered manager must also clear Instance, or later code would find a
        // destroyed object.
        SceneObject.Destroy(first.SceneObject);
        Host.Step();
        Assert.Null(Manager.Instance);
        Assert.False(Manager.IsInitialized);
    }

    [Fact]
    public void Resetting_the_game_state_forgets_managers_pool_progress_and_language()
    {
        new SceneObject("GameManager").AddComponent<Manager>();
        Host.Step();
        // Kept so that the pool after the reset can be shown to be another object.
        ObjectPool pool = ObjectPool.Instance;
        pool.Spawn("Coin", SceneObject.CreateTemplate("Coin"), new SceneObject("Parent").Transform);
        // These calls move the statics away from their starting values; otherwise the checks below
        // would pass without any reset.
        LocalData.HandleMoney(10);
        LocalData.HandleBagMaxCapacity(3f);
        LocalData.Hud = new NullHud();
        Config.language = LanguageItem.ChineseTw;
        bool otherReset = false;
        // Code elsewhere can hook into the reset with a callback, and this one only records that
        // it was called.
        GameState.RegisterReset(() => otherReset = true);

        GameState.ResetForTests();

        Assert.Null(Manager.Instance);
        Assert.NotSame(pool, ObjectPool.Instance);
        Assert.Empty(ObjectPool.Instance.names);
        Assert.Equal((0, 200, LanguageItem.English), (LocalData.money, LocalData.bagMaxCapacity, Config.language));
        Assert.Null(LocalData.Hud);
        Assert.False(GameState.Store.HasKey("Money"));
        Assert.True(otherReset);
    }

    /// <summary>
    /// Does nothing; it is there so that Hud is not null before the reset.
    /// </summary>
    private sealed class NullHud : ICounterDisplay
    {
        public void SetMoneyText() { }
        public void SetIslandText() { }
        public void SetWoodResourceText() { }
        public void SetOreResourceText() { }
        public void SetCornResourceText() { }
        public void SetFruitResourceText() { }
        public void SetBagText() { }
    }
}
