// Which behaviours get Update calls, and components added by a type known only at run time.
namespace Quillix.Engine.Tests.Core;

/// <summary>
/// Checks that a type joins the update list just when it or a base class overrides Update, and that
/// adding a component by run-time type acts like the generic call.
/// </summary>
public sealed class UpdateListTests : EngineTest
{
    /// <summary>
    /// Shared by the behaviours below, which are created from a Type and so cannot be handed a
    /// counter. The constructor resets it for each test.
    /// </summary>
    private static int _updates;

    public UpdateListTests() => _updates = 0;

    private class NoUpdate : Behaviour
    {
        protected internal override void Start() { }
    }

    private class OwnUpdate : Behaviour
    {
        protected internal override void Update() => _updates++;
    }

    /// <summary>
    /// Has no Update of its own, so the check must also look at base classes.
    /// </summary>
    private sealed class InheritedUpdate : OwnUpdate;

    private sealed class ChainedUpdate : OwnUpdate
    {
        protected internal override void Update()
        {
            // Adds 1 before the 10 below, so one frame gives 11 and three give 33. Any other total
            // means a level was skipped or called twice.
            base.Update();
            _updates += 10;
        }
    }

    private sealed class SealedNoUpdate : NoUpdate;

    public sealed class Public : Behaviour
    {
        public bool Ran;
        protected internal override void Start() => Ran = true;
        protected internal override void Update() => _updates++;
    }

    [Theory]
    [InlineData(typeof(NoUpdate), false, 0)]
    [InlineData(typeof(SealedNoUpdate), false, 0)]
    [InlineData(typeof(OwnUpdate), true, 1)]
    [InlineData(typeof(InheritedUpdate), true, 1)]
    [InlineData(typeof(ChainedUpdate), true, 11)]
    public void Only_types_that_override_update_join_the_update_list(Type type, bool hasUpdate, int perFrame)
    {
        Assert.Equal(hasUpdate, World.TypeHasUpdate(type));
        var b = (Behaviour)new GameObject("b").AddComponent(type);
        // Membership is settled on adding, before any frame runs.
        Assert.Equal(hasUpdate, b.InUpdateList);
        Host.Step(3);
        Assert.Equal(3 * perFrame, _updates);
    }

    [Fact]
    public void A_component_added_by_type_runs_its_hooks_like_a_generic_one()
    {
        var go = new GameObject("by type");
        var added = Assert.IsType<Public>(go.AddComponent(typeof(Public)));
        Host.Step(2);
        Assert.True(added.Ran);
        Assert.Equal(2, _updates);
        Assert.Same(added, go.GetComponent<Public>());
    }

    [Theory]
    [InlineData(typeof(Transform))]
    [InlineData(typeof(string))]
    public void A_type_that_is_not_an_addable_component_is_refused(Type type)
    {
        var go = new GameObject("refuses");
        Assert.Throws<ArgumentException>(() => go.AddComponent(type));
        // The refused call leaves nothing behind: the object keeps the one component it began
        // with.
        Assert.Single(go.GetAllComponents());
    }
}
