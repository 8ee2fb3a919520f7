using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Meshes;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Desktop.GameView;

/// <summary>
/// Draws the level's pieces by their role rather than as the plain boxes of their visuals: the ground as a striped
/// track with edges on a field with props, the castle with towers, battlements and a gate, gates as arches with
/// glowing panes (multiply green, divide red), and the hazards as spiked blocks and striped fences. Only the look
/// changes: every piece stays where its object is, at its size.
/// </summary>
static class WorldDressing
{
    const float StripeEvery = 4f;
    const float PropEvery = 9f;

    static readonly Rgba Stone = new(176, 166, 150);
    static readonly Rgba StoneDark = new(136, 126, 114);
    static readonly Rgba Roof = new(200, 60, 56);
    static readonly Rgba GateWood = new(84, 54, 36);
    static readonly Rgba MultiplyPane = new(40, 220, 120, 150);
    static readonly Rgba MultiplyFrame = new(20, 150, 80);
    static readonly Rgba DividePane = new(255, 50, 80, 150);
    static readonly Rgba DivideFrame = new(170, 20, 50);
    static readonly Rgba PostWhite = new(245, 245, 245);
    static readonly Rgba HazardRed = new(210, 40, 40);
    static readonly Rgba HazardYellow = new(250, 200, 30);
    static readonly Rgba HazardBlack = new(32, 30, 34);
    static readonly Rgba Steel = new(150, 158, 172);

    /// <summary>The label colour of a gate by kind, bright on the pane.</summary>
    public static Rgba GateLabel(bool divider) => divider ? new Rgba(255, 235, 235) : new Rgba(235, 255, 240);

    /// <summary>
    /// Draws <paramref name="o"/> dressed when its role has a look of its own, and says so; false leaves it to its
    /// plain visual.
    /// </summary>
    public static bool TryDraw(RenderFrame frame, SceneObject o, Visual visual, in Matrix4x4 world, WorldTheme theme, float time)
    {
        if (o.Has<CastleTagAuthoring>())
        {
            Castle(frame, world, visual.size);
            return true;
        }
        if (o.Has<WallTagAuthoring>())
        {
            TrackPiece(frame, world, visual.kind, visual.size, theme);
            return true;
        }
        if (o.Transform.Parent?.Object.Get<MultiplierController>() is { } gate)
        {
            if (o.Name == "View")
            {
                Gate(frame, world, visual.size, gate.isDivider);
                return true;
            }
            if (o.Name == "Burst")
            {
                Sparkles(frame, world.Translation, gate.isDivider ? DividePane : MultiplyPane, time);
                return true;
            }
        }
        return false;
    }

    /// <summary>A piece of the track: the wide flat one is the ground, the others its walls.</summary>
    public static void TrackPiece(RenderFrame frame, in Matrix4x4 world, PrimitiveKind kind, Vector3 size, WorldTheme theme)
    {
        if (size.X >= 4f && size.Y <= 1.5f) Ground(frame, world, size, theme);
        else frame.AddMesh(kind, SizeClass.Large, Matrix4x4.CreateScale(size) * world, theme.Wall);
    }

    static void Ground(RenderFrame frame, in Matrix4x4 world, Vector3 size, WorldTheme theme)
    {
        var centre = world.Translation;
        var top = centre.Y + size.Y / 2;
        var start = centre.Z - size.Z / 2;
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Large, Matrix4x4.CreateScale(size) * world, theme.Track);
        // The field around the track, a little below its top so the track stands out.
        frame.AddMesh(PrimitiveKind.Plane, SizeClass.Large, new Vector3(centre.X, top - 0.6f, centre.Z), Quaternion.Identity,
            new Vector3(400f, 0f, size.Z + 400f), theme.Ground);
        for (var z = start + StripeEvery / 2; z < start + size.Z; z += StripeEvery * 2)
            frame.AddMesh(PrimitiveKind.Plane, SizeClass.Large, new Vector3(centre.X, top + 0.02f, z), Quaternion.Identity,
                new Vector3(size.X - 1.2f, 0f, StripeEvery), theme.TrackStripe);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            frame.AddMesh(PrimitiveKind.Plane, SizeClass.Large, new Vector3(centre.X + side * (size.X / 2 - 0.35f), top + 0.03f, centre.Z),
                Quaternion.Identity, new Vector3(0.3f, 0f, size.Z), theme.Edge);
            for (var z = start; z < start + size.Z; z += PropEvery)
            {
                var h = Hash((int)z * 3 + (side > 0 ? 1 : 0));
                var x = centre.X + side * (size.X / 2 + 4f + 8f * h);
                Prop(frame, new Vector3(x, top - 0.6f, z + PropEvery * Hash((int)z + 17)), 0.8f + 0.6f * Hash((int)z * 7 + 5), theme);
            }
        }
    }

    static void Prop(RenderFrame frame, Vector3 foot, float scale, WorldTheme theme)
    {
        switch (theme.Props)
        {
            case PropKind.Trees:
                frame.AddMesh(PrimitiveKind.Cylinder, SizeClass.Small, foot + new Vector3(0, 1f * scale, 0), Quaternion.Identity, new Vector3(0.4f, 2f, 0.4f) * scale, theme.PropBottom);
                frame.AddMesh(PrimitiveKind.Sphere, SizeClass.Small, foot + new Vector3(0, 2.6f * scale, 0), Quaternion.Identity, new Vector3(2.4f, 2.2f, 2.4f) * scale, theme.PropTop);
                break;
            case PropKind.Pines:
                frame.AddMesh(PrimitiveKind.Cylinder, SizeClass.Small, foot + new Vector3(0, 0.5f * scale, 0), Quaternion.Identity, new Vector3(0.35f, 1f, 0.35f) * scale, new Rgba(110, 80, 60));
                frame.AddCustomMesh(PropMeshes.Cone, Matrix4x4.CreateScale(new Vector3(2f, 3.4f, 2f) * scale) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 2.5f * scale, 0)), theme.PropTop);
                frame.AddMesh(PrimitiveKind.Sphere, SizeClass.Small, foot + new Vector3(0, 3.8f * scale, 0), Quaternion.Identity, new Vector3(0.7f, 0.5f, 0.7f) * scale, theme.PropBottom);
                break;
            default:
                frame.AddMesh(PrimitiveKind.Sphere, SizeClass.Small, foot + new Vector3(0, 0.3f * scale, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, scale * 3f),
                    new Vector3(2.2f, 1.3f, 1.6f) * scale, theme.PropTop);
                frame.AddMesh(PrimitiveKind.Sphere, SizeClass.Small, foot + new Vector3(0.9f * scale, 0.2f * scale, 0.5f * scale), Quaternion.Identity,
                    new Vector3(1f, 0.7f, 0.9f) * scale, theme.PropBottom);
                break;
        }
    }

    static void Castle(RenderFrame frame, in Matrix4x4 world, Vector3 size)
    {
        var c = world.Translation;
        var bottom = c.Y - size.Y / 2;
        var front = c.Z - size.Z / 2;
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Large, c, Quaternion.Identity, size, Stone);
        // Battlements along the front and back of the wall's top.
        var top = c.Y + size.Y / 2;
        for (var x = -size.X / 2 + 0.5f; x <= size.X / 2 - 0.4f; x += 1.5f)
        foreach (var z in (ReadOnlySpan<float>)[front + 0.35f, c.Z + size.Z / 2 - 0.35f])
            frame.AddMesh(PrimitiveKind.Box, SizeClass.Small, new Vector3(c.X + x, top + 0.4f, z), Quaternion.Identity, new Vector3(0.8f, 0.8f, 0.7f), Stone);
        // Towers at the corners, taller than the wall, with roofs.
        var towerHeight = size.Y * 1.35f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = c.X + side * (size.X / 2);
            frame.AddMesh(PrimitiveKind.Cylinder, SizeClass.Large, new Vector3(x, bottom + towerHeight / 2, front + 0.6f), Quaternion.Identity,
                new Vector3(3.2f, towerHeight, 3.2f), StoneDark);
            frame.AddMesh(PrimitiveKind.Cylinder, SizeClass.Large, new Vector3(x, bottom + towerHeight + 0.4f, front + 0.6f), Quaternion.Identity,
                new Vector3(3.8f, 0.8f, 3.8f), Stone);
            frame.AddCustomMesh(PropMeshes.Cone, Matrix4x4.CreateScale(4f, 3.6f, 4f) * Matrix4x4.CreateTranslation(x, bottom + towerHeight + 2.6f, front + 0.6f), Roof);
        }
        // The gate: a dark doorway under a round arch in the front wall.
        var gateWidth = MathF.Min(4f, size.X / 3);
        var doorHeight = size.Y * 0.4f;
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Small, new Vector3(c.X, bottom + doorHeight / 2, front - 0.06f), Quaternion.Identity,
            new Vector3(gateWidth, doorHeight, 0.2f), GateWood);
        frame.AddMesh(PrimitiveKind.Cylinder, SizeClass.Large, new Vector3(c.X, bottom + doorHeight, front - 0.06f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), new Vector3(gateWidth, 0.2f, gateWidth), GateWood);
    }

    static void Gate(RenderFrame frame, in Matrix4x4 world, Vector3 size, bool divider)
    {
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Large, Matrix4x4.CreateScale(size) * world, divider ? DividePane : MultiplyPane);
        var frameColour = divider ? DivideFrame : MultiplyFrame;
        const float post = 0.35f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            frame.AddMesh(PrimitiveKind.Box, SizeClass.Small,
                Matrix4x4.CreateScale(post, size.Y + post, size.Z + 0.2f) * Matrix4x4.CreateTranslation(side * (size.X + post) / 2, post / 2, 0f) * world, PostWhite);
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Small,
            Matrix4x4.CreateScale(size.X + 2 * post, post * 1.4f, size.Z + 0.25f) * Matrix4x4.CreateTranslation(0f, size.Y / 2 + post * 0.7f, 0f) * world, frameColour);
    }

    // The gate's burst: sparks of its colour flickering about where it went through.
    static void Sparkles(RenderFrame frame, Vector3 centre, Rgba colour, float time)
    {
        var tick = (int)(time * 20f);
        for (var i = 0; i < 24; i++)
        {
            var a = Hash(i * 31 + tick) * MathF.Tau;
            var r = 0.4f + 1.4f * Hash(i * 17 + tick * 3);
            var y = -1f + 2.6f * Hash(i * 13 + tick * 7);
            frame.AddParticle(centre + new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r * 0.4f), 0.14f, i % 3 == 0 ? Rgba.White : colour.WithAlpha(255));
        }
    }

    /// <summary>A deadly block: red with a hazard band round it and a bed of steel spikes on top.</summary>
    public static void Obstacle(RenderFrame frame, Vector3 position, Quaternion rotation, Vector3 size)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Small, Matrix4x4.CreateScale(size) * world, HazardRed);
        const int bands = 6;
        for (var i = 0; i < bands; i++)
        {
            var x = -size.X / 2 + (i + 0.5f) * size.X / bands;
            frame.AddMesh(PrimitiveKind.Box, SizeClass.Small,
                Matrix4x4.CreateScale(size.X / bands + 0.02f, size.Y * 0.25f, size.Z + 0.06f) * Matrix4x4.CreateTranslation(x, size.Y * 0.1f, 0f) * world,
                i % 2 == 0 ? HazardYellow : HazardBlack);
        }
        var spike = MathF.Min(0.6f, MathF.Min(size.X, size.Z) * 0.3f);
        frame.AddCustomMesh(PropMeshes.Spikes,
            Matrix4x4.CreateScale(size.X * 0.95f, spike, size.Z * 0.95f) * Matrix4x4.CreateTranslation(0f, size.Y / 2 + spike / 2, 0f) * world, Steel);
    }

    /// <summary>A fence: yellow and black bands with a red rail, a saw spinning in its middle.</summary>
    public static void Fence(RenderFrame frame, Vector3 position, Quaternion rotation, Vector3 size, float time)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var bands = Math.Max(2, (int)MathF.Round(size.X / 0.5f));
        for (var i = 0; i < bands; i++)
        {
            var x = -size.X / 2 + (i + 0.5f) * size.X / bands;
            frame.AddMesh(PrimitiveKind.Box, SizeClass.Small,
                Matrix4x4.CreateScale(size.X / bands, size.Y * 0.8f, size.Z) * Matrix4x4.CreateTranslation(x, -size.Y * 0.1f, 0f) * world,
                i % 2 == 0 ? HazardYellow : HazardBlack);
        }
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Small,
            Matrix4x4.CreateScale(size.X + 0.1f, size.Y * 0.2f, size.Z + 0.08f) * Matrix4x4.CreateTranslation(0f, size.Y * 0.4f, 0f) * world, HazardRed);
        var saw = size.Y * 0.9f;
        frame.AddCustomMesh(PropMeshes.Saw,
            Matrix4x4.CreateScale(saw, saw, 1f) * Matrix4x4.CreateRotationZ(time * 9f) * Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f) * world, Steel);
    }

    /// <summary>Where one fell: a round splat of its colour with drops thrown around it, not a square tile.</summary>
    public static void Splat(RenderFrame frame, Vector3 position, Vector3 size, Rgba colour, int seed)
    {
        var dark = new Rgba((byte)(colour.R * 0.75f), (byte)(colour.G * 0.75f), (byte)(colour.B * 0.75f), colour.A);
        var across = MathF.Max(size.X, size.Z);
        var ground = position with { Y = position.Y + 0.03f };
        frame.AddMesh(PrimitiveKind.Cylinder, SizeClass.Small, ground, Quaternion.Identity, new Vector3(across * 0.7f, 0.02f, across * 0.6f), dark);
        for (var i = 0; i < 5; i++)
        {
            var a = (i + Hash(seed * 5 + i)) * MathF.Tau / 5;
            var r = across * (0.45f + 0.25f * Hash(seed * 7 + i));
            var d = across * (0.12f + 0.12f * Hash(seed * 11 + i));
            frame.AddMesh(PrimitiveKind.Cylinder, SizeClass.Small, ground + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), Quaternion.Identity, new Vector3(d, 0.02f, d), dark);
        }
    }

    // A repeatable scatter in [0, 1).
    static float Hash(int i)
    {
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 0x2c1b3c6d;
        h ^= h >> 12;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
