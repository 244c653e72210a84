/*
 * Checks that ClaimSingle lets one component of a type hold the world's registration, destroys the
 * object of a later claimant, and frees the place once the holder is gone. The nested Manager
 * claims in Awake and gives the registration back in OnDestroy.
 */
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Tests.Scene;

public class ClaimSingleTests
{
    private sealed class Manager : Component
    {
        public bool Claimed;

        protected override void Awake() => Claimed = ClaimSingle<Manager>();

        protected override void OnDestroy()
        {
            // The refused duplicate is destroyed too, and must not take the first manager's
            // registration with it.
            if (Claimed) World.Unregister(this);
        }
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_the_first_stays_the_one()
    {
        var world = new World();
        var first = world.CreateObject("first").AddComponent<Manager>();
        var secondObject = world.CreateObject("second");
        var second = secondObject.AddComponent<Manager>();
        // The duplicate's object is only gone after the frame ends.
        world.Step();

        Assert.True(first.Claimed);
        Assert.False(second.Claimed);
        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, world.Get<Manager>());

        // Once the first is gone, a new one takes its place.
        Component.Destroy(first.GameObject);
        world.Step();
        var third = world.CreateObject("third").AddComponent<Manager>();
        Assert.True(third.Claimed);
        Assert.Same(third, world.Get<Manager>());
    }
}
