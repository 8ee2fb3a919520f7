using System.Numerics;
using SketchSquad.Game.Content;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.Tweens;

namespace SketchSquad.Game;

/// <summary>
/// The castle's answer to a win: its flags jump up and back down, then take the player's colour while a burst of
/// particles flies out of them.
/// </summary>
public sealed class LevelWinFeedbackController : SceneComponent
{
    // The flags rise to this world height and come back, each way in this many seconds.
    public const float JumpHeight = 60f;
    public const float JumpDuration = 0.5f;
    // The burst's parts fly this far out from where they stand, then the burst hides again.
    public const float ParticleSpread = 4f;
    public const float ParticleDuration = 1.2f;

    [Setting] SceneObject? _flags;
    [Setting] SceneObject? _particles;
    [Setting] Rgba _materialPlayer = new(47, 111, 223, 255);
    [Setting] Rgba _materialEnemy = new(216, 58, 58, 255);

    public SceneObject? Flags { get => _flags; set => _flags = value; }
    public SceneObject? Particles { get => _particles; set => _particles = value; }
    public Rgba MaterialPlayer { get => _materialPlayer; set => _materialPlayer = value; }
    public Rgba MaterialEnemy { get => _materialEnemy; set => _materialEnemy = value; }

    /// <summary>How many times the particle burst has played.</summary>
    public int ParticlesPlayed { get; private set; }

    // The burst waits hidden until the win.
    protected override void OnSceneStart() => _particles?.SetActive(false);

    [ExposeMethodInEditor]
    public void PlayWinFeedback()
    {
        if (_flags is null) return;
        var flags = _flags.Transform;
        var tween = Tweens.Animate(() => flags.Position.Y, y => flags.Position = flags.Position with { Y = y }, JumpHeight, JumpDuration);
        tween.Loops = 2;
        tween.LoopMode = LoopMode.Yoyo;
        tween.Target = flags;
        tween.AddCompletionCallback(() =>
        {
            SetFlagColour(_materialPlayer);
            PlayParticles();
        });
    }

    public void ResetFlagColor() => SetFlagColour(_materialEnemy);

    /// <summary>The colour the flags show now (of their first visual).</summary>
    public Rgba? FlagColour => FirstVisual(_flags)?.colour;

    void SetFlagColour(Rgba colour)
    {
        if (_flags is null) return;
        foreach (var visual in VisualsUnder(_flags)) visual.colour = colour;
    }

    void PlayParticles()
    {
        ParticlesPlayed++;
        if (_particles is null) return;
        _particles.SetActive(true);
        var parts = _particles.Transform.Children;
        int count = parts.Count;
        for (int i = 0; i < count; i++)
        {
            var part = parts[i];
            var start = part.LocalPosition;
            // Out and up in a ring around the flags.
            float angle = MathF.Tau * i / Math.Max(count, 1);
            var end = start + new Vector3(MathF.Cos(angle) * ParticleSpread, ParticleSpread, MathF.Sin(angle) * ParticleSpread);
            var fly = Tweens.Animate(() => part.LocalPosition, p => part.LocalPosition = p, end, ParticleDuration);
            fly.Target = part;
            fly.AddCompletionCallback(() => part.LocalPosition = start);
        }
        var hide = Tweens.Animate(() => 0f, _ => { }, 1f, ParticleDuration);
        hide.Target = _particles;
        hide.AddCompletionCallback(() => _particles?.SetActive(false));
    }

    static Visual? FirstVisual(SceneObject? root)
    {
        if (root is null) return null;
        foreach (var visual in VisualsUnder(root)) return visual;
        return null;
    }

    static IEnumerable<Visual> VisualsUnder(SceneObject root)
    {
        var own = root.Get<Visual>();
        if (own is not null) yield return own;
        foreach (var child in root.Transform.Children)
            foreach (var visual in VisualsUnder(child.Object))
                yield return visual;
    }

    TweenRunner Tweens => GameContext.Of(Scene).Tweens;
}
