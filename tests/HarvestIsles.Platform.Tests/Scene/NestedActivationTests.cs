/*
 * Checks that a copy still creates all its components when one of them instantiates another
 * template from its enable step. The figure lists the Spawner before the Marker, so the nested
 * Instantiate runs before the Marker's turn. No step separates the copy from the assertions, so
 * creation must be complete when Instantiate returns.
 */
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Scene;

public sealed class NestedActivationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Brings a copy of a template to life from its enable step, as a figure taking a pooled widget does.</summary>
    private sealed class Spawner : Component
    {
        public SceneObject? Template;
        public SceneObject? Spawned;

        protected internal override void OnEnable() => Spawned = SceneObject.Instantiate(Template!);
    }

    private sealed class Marker : Component
    {
        public bool Created;

        protected internal override void OnCreate() => Created = true;
    }

    [Fact]
    public void A_copy_whose_component_brings_another_object_to_life_still_creates_its_later_components()
    {
        SceneObject widget = SceneObject.CreateTemplate("Widget");
        widget.AddComponent<Marker>();
        SceneObject figure = SceneObject.CreateTemplate("Figure");
        figure.AddComponent<Spawner>().Template = widget;
        figure.AddComponent<Marker>();
        _host.Step();

        SceneObject copy = SceneObject.Instantiate(figure);

        // Confirms that the nested copy really came to life, without which the next assertion
        // would not test nesting.
        Assert.True(copy.GetComponent<Spawner>()!.Spawned!.GetComponent<Marker>()!.Created);
        Assert.True(copy.GetComponent<Marker>()!.Created, "the figure's component after the spawner was never created");
    }
}
