using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Haptics;
using SketchSquad.Desktop.Rendering;
using SketchSquad.Entities;
using SketchSquad.Game;
using SketchSquad.Game.Rendering;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Util;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Space;
using SketchSquad.Runtime.Mathematics;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Desktop.GameView;

/// <summary>
/// Fills a <see cref="RenderFrame"/> from one game as it stands after its frame: the rig's camera, scene objects
/// with a visual or a drawn mesh of their own (combined meshes), entities with a render component (instanced by mesh kind), gate labels, the spray of death bursts,
/// the UI tree, the haptic cue and, while the debug view is on, debug lines, gizmos and physics bodies. Never touches
/// the window.
/// </summary>
sealed class GameFrameBuilder
{
    // A label's letters are this share of its object's height, within sensible bounds in metres.
    const float LabelShareOfHeight = 0.6f;
    const float SmallestLabel = 0.6f;
    const float LargestLabel = 3f;

    static readonly Rgba LabelColour = Rgba.White;
    static readonly Rgba CueColour = new(255, 235, 120);
    static readonly Rgba SolidBody = new(0, 255, 120);
    static readonly Rgba TriggerBody = new(255, 200, 0);
    static readonly Rgba DynamicBody = new(80, 180, 255);
    static readonly Rgba SpawnFootprint = new(255, 0, 0);

    readonly GameContext _context;
    readonly EntityQuery _drawn;
    readonly EntityQuery _bursts;
    readonly EntityQuery _spawnPoints;
    readonly FeedbackEffects _effects;

    public GameFrameBuilder(GameContext context)
    {
        _context = context;
        _drawn = context.Entities.Query().WithAll<Position, EntityVisual>().Build();
        _bursts = context.Entities.Query().WithAll<DestroyParticleTag, Position>().Build();
        _spawnPoints = context.Entities.Query().WithAll<EnemySpawnPoint, Position>().Build();
        _effects = new FeedbackEffects(context);
    }

    /// <summary>The camera the last frame was seen through; kept when the scene has no active camera.</summary>
    public CameraView Camera { get; private set; } = CameraView.LookAt(new Vector3(0, 10, -10), Vector3.Zero);

    /// <summary>Whether the last <see cref="Fill"/> found an active scene camera.</summary>
    public bool HasSceneCamera { get; private set; }

    public void Fill(RenderFrame frame, int width, int height, bool showDebug, HapticCue? cue = null)
    {
        frame.Clear();
        var scene = _context.Scene;
        if (FindCamera() is { } camera)
        {
            Camera = CameraMapping.FromSceneCamera(camera);
            HasSceneCamera = true;
        }
        else HasSceneCamera = false;
        frame.Camera = Camera;
        var level = FindLevel();
        Theme = WorldTheme.Of(level?.Theme ?? LevelTheme.Meadow);
        frame.SkyTop = Theme.SkyTop;
        frame.SkyBottom = Theme.SkyBottom;
        frame.ClearColour = Theme.SkyBottom;

        AddSceneVisuals(frame);
        AddEntities(frame);
        AddBursts(frame);
        _effects.Add(frame, _context, level, _context.Loop.Time.Time, width, height);
        UiPainter.Paint(_context.Ui, frame);
        if (cue is { Strength: > 0f } shown) AddCue(frame, shown.Strength, width, height);

        frame.EntityCount = _context.Entities.EntityCount;
        if (!showDebug) return;
        // Index loops: the lists are read-only interfaces, whose enumerators would be garbage every frame.
        var lines = scene.DebugLines.Lines;
        for (var i = 0; i < lines.Count; i++) frame.AddLine(lines[i].From, lines[i].To, lines[i].Colour);
        var gizmos = scene.Gizmos;
        for (var i = 0; i < gizmos.Lines.Count; i++) frame.AddLine(gizmos.Lines[i].From, gizmos.Lines[i].To, gizmos.Lines[i].Colour);
        for (var i = 0; i < gizmos.Boxes.Count; i++)
            DebugShapes.WireBox(frame, gizmos.Boxes[i].Center, gizmos.Boxes[i].Size, Quaternion.Identity, gizmos.Boxes[i].Colour);
        for (var i = 0; i < gizmos.Spheres.Count; i++)
        {
            var sphere = gizmos.Spheres[i];
            if (sphere.Wire) DebugShapes.WireSphere(frame, sphere.Center, sphere.Radius, sphere.Colour);
            else frame.AddMesh(PrimitiveKind.Sphere, SizeClass.Small, sphere.Center, Quaternion.Identity, new Vector3(sphere.Radius * 2f), sphere.Colour);
        }
        AddSpawnFootprints(frame);
        var bodies = _context.Physics.DebugBodies;
        for (var i = 0; i < bodies.Count; i++) AddBody(frame, bodies[i]);
    }

    /// <summary>The badge, floating numbers, confetti and fades drawn over the game.</summary>
    public FeedbackEffects Effects => _effects;

    /// <summary>The look of the level being played, as its layout names it.</summary>
    public WorldTheme Theme { get; private set; } = WorldTheme.Meadow;

    LevelEnvironment? FindLevel()
    {
        var objects = _context.Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
            if (objects[i] is { IsDestroyed: false, IsActiveInTree: true } o && o.Get<LevelEnvironment>() is { } level) return level;
        return null;
    }

    SceneCamera? FindCamera()
    {
        var objects = _context.Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.IsActiveInTree) continue;
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is SceneCamera { IsRunning: true } camera) return camera;
        }
        return null;
    }

    void AddSceneVisuals(RenderFrame frame)
    {
        var time = _context.Loop.Time.Time;
        var objects = _context.Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.IsActiveInTree) continue;
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component is MeshDrawer { Enabled: true } drawer)
                {
                    AddOwnMesh(frame, o, drawer);
                    continue;
                }
                if (component is not Visual { Enabled: true } visual) continue;
                var world = o.Transform.WorldMatrix;
                if (visual.kind != PrimitiveKind.None && visual.colour.A > 0
                    && !WorldDressing.TryDraw(frame, o, visual, Matrix4x4.CreateTranslation(visual.offset) * world, Theme, time))
                    frame.AddMesh(visual.kind, SizeClass.Large, Matrix4x4.CreateScale(visual.size) * Matrix4x4.CreateTranslation(visual.offset) * world, visual.colour);
                if (visual.label.Length > 0)
                {
                    var height = MathF.Abs(visual.size.Y * o.Transform.WorldScale.Y);
                    var size = Math.Clamp(height * LabelShareOfHeight, SmallestLabel, LargestLabel);
                    var gate = o.Transform.Parent?.Object.Get<MultiplierController>();
                    frame.AddLabel(world.Translation, visual.label, size, gate is null ? LabelColour : WorldDressing.GateLabel(gate.isDivider));
                }
            }
        }
    }

    static void AddOwnMesh(RenderFrame frame, SceneObject o, MeshDrawer drawer)
    {
        if (o.Get<MeshSource>() is not { Enabled: true } source) return;
        // The object's own copy when it made one, else the shared mesh; asking for the copy here would make one.
        var mesh = source.HasOwnMesh ? source.Mesh : source.SharedMesh;
        if (mesh is null || mesh.TriangleCount == 0 || drawer.Colour.A == 0) return;
        frame.AddCustomMesh(mesh, o.Transform.WorldMatrix, drawer.Colour);
    }

    void AddEntities(RenderFrame frame)
    {
        var body = new EntityPainter(frame, _context.Loop.Time.Time, Theme);
        _drawn.ForEachChunk(ref body);
    }

    void AddBursts(RenderFrame frame)
    {
        if (_bursts.IsEmpty) return;
        var entities = _context.Entities;
        using var found = _bursts.RentEntities();
        foreach (var burst in found.Span)
        {
            var tag = entities.GetComponent<DestroyParticleTag>(burst);
            // The spray takes the colour of the burst's splash: blue for a soldier, red for an enemy.
            var colour = entities.Exists(tag.splash) && entities.HasComponent<EntityVisual>(tag.splash)
                ? entities.GetComponent<EntityVisual>(tag.splash).Colour.WithAlpha(255)
                : Rgba.White;
            BurstSpray.Add(frame, entities.GetComponent<Position>(burst).Value, tag.elapsedTime, colour, burst.Index);
        }
    }

    // A spawn point's object is gone once converted, and its gizmo with it; the entity keeps what the gizmo
    // showed: the block's footprint, centred on the point, 2 m high, in red.
    void AddSpawnFootprints(RenderFrame frame)
    {
        if (_spawnPoints.IsEmpty) return;
        var entities = _context.Entities;
        using var found = _spawnPoints.RentEntities();
        foreach (var point in found.Span)
        {
            var spawn = entities.GetComponent<EnemySpawnPoint>(point);
            var size = new Vector3(spawn.radius * spawn.width, 2f, spawn.radius * spawn.height);
            DebugShapes.WireBox(frame, entities.GetComponent<Position>(point).Value, size, Quaternion.Identity, SpawnFootprint);
        }
    }

    // A small buzzing phone beside the vibration switch: its waves widen and its body shakes with the pulse.
    static void AddCue(RenderFrame frame, float strength, int width, int height)
    {
        var unit = MathF.Min(width / 540f, height / 960f);
        var alpha = (byte)(255 * Math.Clamp(strength * 1.5f, 0f, 1f));
        var shake = MathF.Sin(strength * 90f) * 3f * unit * strength;
        var centre = new Vector2(width - 70f * unit + shake, 215f * unit);
        var phone = new ScreenRect(centre.X - 11f * unit, centre.Y - 19f * unit, 22f * unit, 38f * unit);
        frame.AddRect(phone, CueColour.WithAlpha(alpha), 5f * unit);
        frame.AddRect(new ScreenRect(phone.X + 3f * unit, phone.Y + 5f * unit, phone.Width - 6f * unit, phone.Height - 12f * unit), new Rgba(40, 40, 60, alpha), 2f * unit);
        for (var wave = 1; wave <= 2; wave++)
        {
            var gap = (14f + 8f * wave * strength) * unit;
            var bar = new Vector2(3f * unit, (12f + 8f * wave) * unit);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                frame.AddRect(new ScreenRect(centre.X + side * gap - bar.X / 2, centre.Y - bar.Y / 2, bar.X, bar.Y), CueColour.WithAlpha(alpha), bar.X / 2);
        }
    }

    static void AddBody(RenderFrame frame, in DebugBody body)
    {
        var colour = body.IsTrigger ? TriggerBody : body.Motion == BodyMotion.Dynamic ? DynamicBody : SolidBody;
        var centre = body.Position + Vector3.Transform(body.Shape.Offset, body.Rotation);
        switch (body.Shape.Kind)
        {
            case ShapeKind.Box:
                DebugShapes.WireBox(frame, centre, body.Shape.Size, body.Rotation, colour);
                break;
            case ShapeKind.Sphere:
                DebugShapes.WireSphere(frame, centre, body.Shape.Radius, colour);
                break;
            case ShapeKind.Capsule:
                DebugShapes.WireCapsule(frame, centre, body.Shape.Radius, body.Shape.Size.Y, body.Rotation, colour);
                break;
        }
    }

    struct EntityPainter(RenderFrame frame, float time, WorldTheme theme) : IForEachChunk
    {
        public void Execute(in ChunkView chunk)
        {
            var positions = chunk.Get<Position>();
            var visuals = chunk.Get<EntityVisual>();
            var rotations = chunk.Has<Rotation>() ? chunk.Get<Rotation>() : default;
            var scales = chunk.Has<Scale>() ? chunk.Get<Scale>() : default;
            if (chunk.Has<SoldierTag>() || chunk.Has<EnemyTag>())
            {
                FigurePainter.Paint(frame, chunk, chunk.Has<EnemyTag>() ? FigureKind.Enemy : FigureKind.Soldier, time);
                return;
            }
            bool obstacle = chunk.Has<ObstacleTag>(), fence = chunk.Has<FenceTag>(), track = chunk.Has<WallTag>();
            var entities = chunk.Entities;
            for (var i = 0; i < chunk.Count; i++)
            {
                ref readonly var visual = ref visuals[i];
                if (visual.Kind == PrimitiveKind.None || visual.Colour.A == 0) continue;
                var scale = scales.IsEmpty ? Vector3.One : scales[i].Value;
                var rotation = rotations.IsEmpty ? Quaternion.Identity : rotations[i].Value;
                var centre = positions[i].Value + Vector3.Transform(visual.Offset * scale, rotation);
                var size = visual.Size * scale;
                if (obstacle) WorldDressing.Obstacle(frame, centre, rotation, size);
                else if (fence) WorldDressing.Fence(frame, centre, rotation, size, time);
                else if (visual.Kind == PrimitiveKind.Plane) WorldDressing.Splat(frame, centre, size, visual.Colour, entities[i].Index);
                else if (track)
                    WorldDressing.TrackPiece(frame, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), visual.Kind, size, theme);
                else frame.AddMesh(visual.Kind, SizeClass.Small, centre, rotation, size, visual.Colour);
            }
        }
    }
}
