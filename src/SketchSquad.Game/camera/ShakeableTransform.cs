using System.Collections;
using System.Numerics;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Mathematics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Camera;

/// <summary>
/// Shakes its object by trauma: stress raises the trauma, the shake grows with a power of it, and smooth noise
/// walked along time gives the offsets. A shake ends 0.2 s after the stress that started it; the object then
/// returns to rest and the component switches itself off. It starts idle (disabled).
/// </summary>
public sealed class ShakeableTransform : SceneComponent
{
    const float ShakeLength = 0.2f;

    public float frequency = 25f;
    public Vector3 maximumTranslationShake = new(0.5f, 0.5f, 0.5f);
    public Vector3 maximumAngularShake = new(2f, 2f, 2f);
    public float recoverySpeed = 1.5f;
    public float traumaExponent = 2f;

    // Trauma amounts
    public float _smallTrauma = 0.3f;
    public float _middleTrauma = 0.6f;
    public float _bigTrauma = 1f;

    Vector3 _initialPosition;
    public float seed;
    public float trauma;

    readonly GameTimeWait _shakeLength = new(ShakeLength);

    public ShakeableTransform() => Enabled = false;

    public Vector3 InitialPosition => _initialPosition;

    protected override void OnCreated()
    {
        SetInitialPosition();
        seed = Object.Scene.EffectsRandom.NextUnit();
    }

    public void SetInitialPosition() => _initialPosition = Transform.LocalPosition;

    public void SetMirrored(bool isMirrored)
    {
        if (isMirrored) _initialPosition.X = -_initialPosition.X;
    }

    public void InduceStress(float stress)
    {
        trauma = Math.Clamp(trauma + stress, 0f, 1f);
        Enabled = true;
        RunRoutine(DisableStress());
    }

    [ExposeMethodInEditor]
    public void AddSmallTrauma() => InduceStress(_smallTrauma);

    [ExposeMethodInEditor]
    public void AddMiddleTrauma() => InduceStress(_middleTrauma);

    [ExposeMethodInEditor]
    public void AddBigTrauma() => InduceStress(_bigTrauma);

    protected override void OnFixedStep()
    {
        var (position, rotation) = ShakePose(_initialPosition, seed, Time.FixedStepTime, frequency, trauma, traumaExponent, maximumTranslationShake, maximumAngularShake);
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
        trauma = Math.Clamp(trauma - recoverySpeed * Time.FixedDeltaTime, 0f, 1f);
    }

    /// <summary>The local pose at game time <paramref name="t"/> for a trauma.</summary>
    /// <remarks>
    /// The translation terms are 2 × max × noise − 1, not max × (2 × noise − 1): with the default maximum of 0.5
    /// each offset lies between −shake and 0, and an axis whose maximum is 0 still moves by −shake.
    /// </remarks>
    public static (Vector3 Position, Quaternion Rotation) ShakePose(
        Vector3 rest, float seed, float t, float frequency, float trauma, float traumaExponent, Vector3 maxTranslation, Vector3 maxAngles)
    {
        float shake = MathF.Pow(trauma, traumaExponent);
        var offset = new Vector3(
            2f * maxTranslation.X * PerlinNoise.Sample(seed, (t + 10f) * frequency) - 1f,
            2f * maxTranslation.Y * PerlinNoise.Sample(seed + 1f, (t + 20f) * frequency) - 1f,
            2f * maxTranslation.Z * PerlinNoise.Sample(seed + 2f, (t + 30f) * frequency) - 1f);
        var angles = new Vector3(
            maxAngles.X * (2f * PerlinNoise.Sample(seed + 3f, t * frequency) - 1f),
            maxAngles.Y * (2f * PerlinNoise.Sample(seed + 4f, t * frequency) - 1f),
            maxAngles.Z * (2f * PerlinNoise.Sample(seed + 5f, t * frequency) - 1f));
        return (rest + shake * offset, EulerAngles.ToQuaternion(shake * angles));
    }

    IEnumerator DisableStress()
    {
        yield return _shakeLength;
        Transform.LocalPosition = _initialPosition;
        // The pose a zero-trauma step gives: left at the last step's angle, the view would stay tilted.
        Transform.LocalRotation = Quaternion.Identity;
        trauma = 0f;
        Enabled = false;
    }
}
