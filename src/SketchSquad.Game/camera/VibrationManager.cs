using System.Runtime.CompilerServices;
using SketchSquad.Runtime.Haptics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Camera;

/// <summary>
/// The game's one path to the haptics facility: at most one pulse per frame, however many events ask, and the
/// player's on/off switch, stored under <see cref="IsVibrationOn"/>. The operations are class-wide and act on the
/// game of the calling thread; the frame limit is kept per game.
/// </summary>
public sealed class VibrationManager : SceneComponent
{
    public const string IsVibrationOn = "IsVibrationOn";

    // The limit remembers the frame of the last request instead of a flag cleared after each frame's updates:
    // a request made after the clearing (a late step) cannot slip a second pulse into the frame, and a scene
    // without this object still gets one pulse per frame rather than one per run.
    static readonly ConditionalWeakTable<GameContext, FrameLimit> Limits = new();

    /// <summary>Requests a pulse of <paramref name="kind"/>; dropped when a pulse was already requested this frame.</summary>
    public static void Haptic(HapticKind kind)
    {
        var context = GameContext.CurrentOrNull;
        if (context is null || !TryTakeFrame(context)) return;
        if (context.Haptics.Play(kind)) context.Events.Record("Haptic:" + kind);
    }

    /// <summary>Requests a one-off pulse of its own strength, under the same frame limit.</summary>
    internal static void TransientHaptic(float intensity, float sharpness)
    {
        var context = GameContext.CurrentOrNull;
        if (context is null || !TryTakeFrame(context)) return;
        if (context.Haptics.PlayTransient(intensity, sharpness)) context.Events.Record("Haptic:" + HapticKind.Transient);
    }

    /// <summary>Stores the player's choice, switches the facility and confirms with a soft pulse outside the frame limit.</summary>
    public static void OnHapticStateChanged(bool isOn)
    {
        var context = GameContext.CurrentOrNull;
        if (context is null) return;
        context.Settings.SetInt(IsVibrationOn, isOn ? 1 : 0);
        context.Haptics.SetEnabled(isOn);
        // Switched off, the facility drops the confirmation: nothing is played nor recorded.
        if (context.Haptics.Play(HapticKind.SoftImpact)) context.Events.Record("Haptic:" + HapticKind.SoftImpact);
    }

    /// <summary>Switches the facility on or off, nothing else.</summary>
    public static void Init(bool isOn) => GameContext.CurrentOrNull?.Haptics.SetEnabled(isOn);

    /// <summary>Whether a pulse was requested through the frame limit in the current frame.</summary>
    public static bool IsHapticPlayedOnThisFrame
    {
        get
        {
            var context = GameContext.CurrentOrNull;
            return context is not null && Limits.TryGetValue(context, out var limit) &&
                   limit.Frame == context.Scene.Time.FrameCount;
        }
    }

    static bool TryTakeFrame(GameContext context)
    {
        var limit = Limits.GetOrCreateValue(context);
        int frame = context.Scene.Time.FrameCount;
        if (limit.Frame == frame) return false;
        limit.Frame = frame;
        return true;
    }

    sealed class FrameLimit
    {
        public int Frame = -1;
    }
}
