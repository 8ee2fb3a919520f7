using SketchSquad.Game.Camera;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using SketchSquad.Runtime.Haptics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Tests.Camera;

public class VibrationManagerTests
{
    /// <summary>Asks for the listed pulses in its per-frame step, one list per frame.</summary>
    sealed class PulseRequester : SceneComponent
    {
        public readonly Queue<HapticKind[]> Frames = new();
        public Action? Extra;

        protected override void OnFrameStep()
        {
            if (Frames.TryDequeue(out var kinds))
                foreach (var kind in kinds) VibrationManager.Haptic(kind);
            Extra?.Invoke();
            Extra = null;
        }
    }

    static (GameHost, PulseRequester) Game(TestProfile profile)
    {
        var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        host.Scene.Create("Vibration").Add<VibrationManager>();
        var requester = host.Scene.Create("Requester").Add<PulseRequester>();
        return (host, requester);
    }

    [Fact]
    public void Only_the_first_request_of_a_frame_plays_and_the_next_frame_plays_again()
    {
        using var profile = new TestProfile();
        var (host, requester) = Game(profile);
        using var _ = host;
        requester.Frames.Enqueue([HapticKind.LightImpact, HapticKind.LightImpact, HapticKind.RigidImpact]);
        requester.Frames.Enqueue([HapticKind.RigidImpact, HapticKind.LightImpact]);
        var log = new List<(int, string)>();
        host.Context.Events.Raised += (frame, name) => log.Add((frame, name));

        host.Step(3);

        Assert.Equal([(HapticKind.LightImpact, 1L), (HapticKind.RigidImpact, 2L)],
            host.Context.HapticsRecorder.Pulses.Select(p => (p.Kind, p.Frame)));
        Assert.Equal([(1, "Haptic:LightImpact"), (2, "Haptic:RigidImpact")], log);
    }

    [Fact]
    public void Switching_off_stores_0_and_silences_every_pulse_until_switched_on()
    {
        using var profile = new TestProfile();
        var (host, requester) = Game(profile);
        using var _ = host;
        requester.Extra = () => VibrationManager.OnHapticStateChanged(false);
        requester.Frames.Enqueue([]);
        requester.Frames.Enqueue([HapticKind.LightImpact]);
        requester.Frames.Enqueue([HapticKind.SoftImpact]);
        host.Step(3);

        Assert.Equal(0, host.Context.Settings.GetInt(VibrationManager.IsVibrationOn, 99));
        Assert.False(host.Context.Haptics.IsEnabled);
        Assert.Empty(host.Context.HapticsRecorder.Pulses);

        requester.Extra = () => VibrationManager.OnHapticStateChanged(true);
        requester.Frames.Enqueue([]);
        requester.Frames.Enqueue([HapticKind.LightImpact]);
        host.Step(2);
        Assert.Equal(1, host.Context.Settings.GetInt(VibrationManager.IsVibrationOn, 99));
        Assert.Equal([HapticKind.SoftImpact, HapticKind.LightImpact], host.Context.HapticsRecorder.Pulses.Select(p => p.Kind));
    }

    [Fact]
    public void The_confirmation_pulse_plays_even_after_the_frame_limit_was_used()
    {
        using var profile = new TestProfile();
        var (host, requester) = Game(profile);
        using var _ = host;
        requester.Frames.Enqueue([HapticKind.LightImpact]);
        requester.Extra = () =>
        {
            VibrationManager.OnHapticStateChanged(true);
            VibrationManager.Haptic(HapticKind.RigidImpact);
        };
        host.Step();
        // The confirmation neither looked at nor took the frame: the rigid request after it is still dropped.
        Assert.Equal([HapticKind.LightImpact, HapticKind.SoftImpact], host.Context.HapticsRecorder.Pulses.Select(p => p.Kind));
    }

    [Fact]
    public void Two_games_keep_their_own_frame_limit()
    {
        using var profileA = new TestProfile();
        using var profileB = new TestProfile();
        var (a, requesterA) = Game(profileA);
        var (b, requesterB) = Game(profileB);
        using var _ = a;
        using var __ = b;
        requesterA.Frames.Enqueue([HapticKind.LightImpact]);
        requesterB.Frames.Enqueue([HapticKind.RigidImpact]);
        a.Step();
        b.Step();
        Assert.Equal([HapticKind.LightImpact], a.Context.HapticsRecorder.Pulses.Select(p => p.Kind));
        Assert.Equal([HapticKind.RigidImpact], b.Context.HapticsRecorder.Pulses.Select(p => p.Kind));
    }
}
