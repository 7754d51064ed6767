/*
 * Checks that a component which instantiates another object while it is being enabled does not
 * make its own object skip the components after it. The holder template carries a Spawner and then
 * a Counter, so the Counter's turn comes after the nested activation. One host step follows the
 * instantiation so that start calls have run before the counts are read.
 */
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Scene;

public sealed class ActivationNestingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Brings another object to life while it is enabled, as a figure's health bar takes its widget from a pool.</summary>
    private sealed class Spawner : Component
    {
        public SceneObject? Template;

        protected internal override void OnEnable()
        {
            // This Counter joins the spawned copy, so its counts stay apart from those asserted on
            // the holder's copy.
            if (Template != null) SceneObject.Instantiate(Template).AddComponent<Counter>();
        }
    }

    private sealed class Counter : Component
    {
        public int Created, Started;

        protected internal override void OnCreate() => Created++;

        protected internal override void OnStart() => Started++;
    }

    [Fact]
    public void A_component_that_brings_another_object_to_life_while_enabled_does_not_rob_the_components_after_it()
    {
        var template = SceneObject.CreateTemplate("Widget");
        template.AddComponent<Counter>();
        SceneObject holder = SceneObject.CreateTemplate("Holder");
        holder.AddComponent<Spawner>().Template = template;
        holder.AddComponent<Counter>();

        SceneObject live = SceneObject.Instantiate(holder);
        _host.Step();

        Counter after = live.GetComponent<Counter>()!;
        Assert.Equal(1, after.Created);
        Assert.Equal(1, after.Started);
    }
}
