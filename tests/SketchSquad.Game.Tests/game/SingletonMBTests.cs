using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using SketchSquad.Runtime.Diagnostics;

namespace SketchSquad.Game.Tests.Game;

public class SingletonMBTests
{
    sealed class Manager : SingletonMB<Manager> { }

    sealed class LateManager : SingletonMB<LateManager>
    {
        protected override void OnCreated() { }
    }

    [Fact]
    public void Registered_instance_is_returned_without_a_warning()
    {
        using var profile = new TestProfile();
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        var first = host.Scene.Create("a").Add<Manager>();
        host.Scene.Create("b").Add<Manager>();
        using var log = Log.Record();
        Assert.Same(first, Manager.Instance);
        // Other classes log in parallel; only this lookup's own warning would be a fault.
        Assert.DoesNotContain(log.Entries, e => e.Message.EndsWith(" : " + nameof(Manager), StringComparison.Ordinal));
    }

    [Fact]
    public void Lookup_of_an_unregistered_type_warns_when_several_exist_and_returns_the_first()
    {
        using var profile = new TestProfile();
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        var first = host.Scene.Create("a").Add<LateManager>();
        host.Scene.Create("b").Add<LateManager>();
        using var log = Log.Record();
        Assert.Same(first, LateManager.Instance);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning
            && e.Message == "There is more than one manager of this type in this scene : LateManager");
    }

    [Fact]
    public void Each_game_sees_only_its_own_managers()
    {
        using var profileA = new TestProfile();
        using var profileB = new TestProfile();
        using var a = new GameHost(new GameHostOptions { Profile = profileA.Path });
        var inA = a.Scene.Create("m").Add<Manager>();
        using var b = new GameHost(new GameHostOptions { Profile = profileB.Path });
        Assert.Null(Manager.Instance);
        a.Context.MakeCurrent();
        Assert.Same(inA, Manager.Instance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent()
    {
        using var profile = new TestProfile();
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        var m = host.Scene.Create("m").Add<Manager>();
        host.Step();
        m.Object.Destroy();
        host.Step();
        Assert.Null(Manager.Instance);
    }
}
