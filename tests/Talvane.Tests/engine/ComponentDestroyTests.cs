/*
 * Follows two components of one kind on the same object through destruction, first of one
 * component and then of the other together with its object. The private Counting component counts
 * its own hook calls, so the test can tell a hook that ran twice from one that ran once.
 */
using Tern;

namespace Talvane.Tests.Engine;

public class ComponentDestroyTests
{
    private sealed class Counting : Component
    {
        public int Updates, Destroys, Disables;
        protected override void Update() => Updates++;
        protected override void OnDisable() => Disables++;
        protected override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void A_destroyed_component_leaves_at_the_end_of_the_frame_and_its_object_and_neighbours_stay()
    {
        using var host = HeadlessHost.Create();
        Counting first = null!, second = null!;
        GameObject o = null!;
        host.Scenes.Register("t", s =>
        {
            o = s.CreateObject("Holder");
            first = o.AddComponent<Counting>();
            second = o.AddComponent<Counting>();
        });
        host.Scenes.LoadNow("t");
        host.RunFrames(1);
        var scene = host.Scenes.Current!;

        scene.Destroy(first);
        // Asked for twice on purpose: the counts below must still be one OnDestroy and one
        // OnDisable.
        scene.Destroy(first);
        // Still there for the rest of the frame in which it was asked for.
        Assert.Same(first, o.GetComponent<Counting>());
        host.RunFrames(1);
        Assert.Same(second, o.GetComponent<Counting>());
        Assert.Single(o.GetComponents<Counting>());
        Assert.Equal((1, 1), (first.Destroys, first.Disables));
        // The count is taken after the component has gone, so any later Update would show as a
        // difference over the next three frames.
        var updates = first.Updates;
        host.RunFrames(3);
        Assert.Equal(updates, first.Updates);
        Assert.Equal(0, second.Destroys);
        Assert.Same(o, scene.Find("Holder"));
        Assert.DoesNotContain(first, scene.AllComponents);

        // A component whose object goes in the same frame ends once.
        scene.Destroy(second);
        scene.Destroy(o);
        host.RunFrames(1);
        Assert.Equal(1, second.Destroys);
        Assert.Null(scene.Find("Holder"));
    }
}
