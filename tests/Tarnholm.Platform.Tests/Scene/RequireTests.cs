/*
 * Checks that Require hands back the registered service, and otherwise throws a
 * MissingServiceException that says who needed what. The nested Shopkeeper asks from its Awake,
 * while the static-style callers ask the World directly and pass their own identity.
 */
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Tests.Scene;

public class RequireTests
{
    private sealed class Ledger;

    private sealed class Shopkeeper : Component
    {
        public Ledger? Found;

        protected override void Awake() => Found = Require<Ledger>();
    }

    [Fact]
    public void A_component_gets_a_registered_service_and_a_missing_one_throws_naming_both()
    {
        var world = new World();
        var ledger = world.Register(new Ledger());
        // Awake runs inside AddComponent, so Found is already set when it returns. For the same
        // reason the exception below comes out of AddComponent.
        Assert.Same(ledger, world.CreateObject("Shop").AddComponent<Shopkeeper>().Found);

        var bare = new World();
        var error = Assert.Throws<MissingServiceException>(() => bare.CreateObject("Shop").AddComponent<Shopkeeper>());
        Assert.Equal(typeof(Ledger), error.Service);
        Assert.Equal("Shopkeeper on 'Shop' needs Ledger, but no Ledger is registered in this world", error.Message);
    }

    [Fact]
    public void A_static_caller_names_itself_by_its_type_or_its_name()
    {
        var world = new World();
        // A Type is shown by its short name, while a string is used as it stands.
        Assert.Equal("RequireTests needs Ledger, but no Ledger is registered in this world",
            Assert.Throws<MissingServiceException>(() => world.Require<Ledger>(typeof(RequireTests))).Message);
        Assert.StartsWith("the shop panel needs Ledger",
            Assert.Throws<MissingServiceException>(() => world.Require<Ledger>("the shop panel")).Message, StringComparison.Ordinal);
    }
}
