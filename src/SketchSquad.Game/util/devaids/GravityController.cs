using System.Numerics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Util;

/// <summary>Pulls its object's body down with a gravity of its own, every fixed step.</summary>
public sealed class GravityController : SceneComponent
{
    public float _gravityFactor = 9.81f;
    public ForceKind _forceMode = ForceKind.Force;
    IForceBody? _rigidbody;

    public float Gravity => _gravityFactor;

    public void SetGravity(float gravityFactor) => _gravityFactor = gravityFactor;

    protected override void OnCreated() =>
        _rigidbody = Object.Get<IForceBody>()
            ?? throw new InvalidOperationException($"{nameof(GravityController)} on '{Object.Name}' has no body to pull");

    protected override void OnFixedStep() => _rigidbody!.ApplyForce(new Vector3(0f, -1f, 0f) * _gravityFactor, _forceMode);
}
