using System.Globalization;
using System.Numerics;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.UI;
using SketchSquad.Physics.Collision;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Game.Content;

/// <summary>
/// What a file that reads well must still hold to be played: numbers the physics and the rules can carry, gates
/// that cannot feed each other, a layout that can end, a scene with its managers. Faults throw
/// <see cref="ContentException"/> with one line; the rules of thumb of docs/content.md only add warnings.
/// </summary>
static class ContentRules
{
    // Beyond these the physics' broad phase and inertia give out, long before a designer means anything by it.
    public const float MaxCoordinate = 100_000f;
    public const float MinScale = 0.001f, MaxScale = 1000f;
    public const float MinColliderSize = 0.01f, MaxColliderSize = 10_000f;
    public const float MaxVisualSize = 10_000f;
    public const float MaxColliderOffset = 1000f;
    public const float MinMass = 0.001f, MaxMass = 100_000f;
    // Any other number a component takes.
    public const float MaxPlainNumber = 1_000_000f;
    public const int MaxEnemies = SoldierSpawner.DefaultSoldierLimit;

    // The settings whose sensible range is narrower than a plain number's; checked by name so the components stay plain.
    static readonly Dictionary<(Type, string), (double Min, double Max)> Ranges = new()
    {
        [(typeof(MultiplierController), "_factor")] = (0, 100),
        [(typeof(DividerComponentAuthoring), "factor")] = (0, 100),
        [(typeof(DividerComponentAuthoring), "count")] = (0, 100),
        [(typeof(EnemySpawnPointController), "width")] = (0, 50),
        [(typeof(EnemySpawnPointController), "height")] = (0, 50),
        [(typeof(EnemySpawnPointController), "radius")] = (0, 20),
        [(typeof(CameraMover), "speed")] = (0, 200),
        [(typeof(CameraMover), "soldierMaxRadius")] = (0, 1000),
        [(typeof(SoldierSpawner), "_movementSpeed")] = (0, 200),
        [(typeof(SoldierSpawner), "_jumpImpulse")] = (0, 1000),
        [(typeof(SoldierSpawner), "_soldierLimit")] = (1, 100_000),
        [(typeof(SpawnInputManager), "_overlapRadius")] = (0.01, 10),
        [(typeof(SpawnInputManager), "_respawnDuration")] = (0, 60),
        [(typeof(EnemySpawner), "enemyChaseSoldierSpeed")] = (0, 200),
        [(typeof(EnemySpawner), "soldierChaseEnemySpeed")] = (0, 200),
        [(typeof(FenceHitManager), "fenceMoveSpeed")] = (0, 200),
        [(typeof(FencePlacer), "fenceCount")] = (0, 1000),
        [(typeof(LevelEnvironment), "_waitDelay")] = (0, 600),
        [(typeof(LevelDataProvider), "_repeateStartingLevelIndex")] = (0, 10_000),
        [(typeof(LevelDataProvider), "_fixedLevelIndex")] = (-1, 10_000),
        [(typeof(ShakeableTransform), "frequency")] = (0, 1000),
        [(typeof(ShakeableTransform), "recoverySpeed")] = (0, 100),
        [(typeof(ShakeableTransform), "traumaExponent")] = (0, 10),
        [(typeof(ShakeableTransform), "_smallTrauma")] = (0, 1),
        [(typeof(ShakeableTransform), "_middleTrauma")] = (0, 1),
        [(typeof(ShakeableTransform), "_bigTrauma")] = (0, 1),
    };

    // A scene that plays needs every one of these; a scene with none of them but the level list's own loader and
    // provider is a fragment (tests, tools).
    static readonly Type[] Managers =
    [
        typeof(GameManager), typeof(LevelManager), typeof(LevelLoader), typeof(SoldierCounter), typeof(SpawnInputManager),
        typeof(SoldierSpawner), typeof(CameraMover), typeof(UIController), typeof(VibrationManager),
        typeof(FenceHitManager), typeof(EnemySpawner),
    ];

    // References a component cannot work without: null is refused for these.
    static readonly Dictionary<Type, string[]> NeverNull = new()
    {
        [typeof(UIController)] = ["_levelProgressController", "_levelUpPanel", "_gameOverPanel", "_tutorialPanel", "_inputFrame", "_hapticBtn", "_hapticOn", "_hapticOff", "_soldierCountText"],
        [typeof(LevelManager)] = ["_levelLoader", "_levelDataProvider"],
        [typeof(LevelLoader)] = ["_levelContainer"],
        [typeof(CameraMover)] = ["_camera", "_cameraTransform"],
        [typeof(LevelEnvironment)] = ["_castle"],
    };

    // Components that work through another on their own object.
    static readonly Dictionary<Type, Type> NeedsOnSameObject = new()
    {
        [typeof(Analytics.DevToDevAnalyticsHandler)] = typeof(Analytics.AnalyticsManager),
        [typeof(Analytics.GameAnalyticsHandler)] = typeof(Analytics.AnalyticsManager),
    };

    // The four template holders the rules take their templates from, one each.
    static readonly Type[] TemplateHolders =
    [
        typeof(SoldierPrefabAuthoring), typeof(SoldierDestroyPrefabAuthoring), typeof(EnemyPrefabAuthoring), typeof(EnemyDestroyPrefabAuthoring),
    ];

    // The shipped track's inner wall faces and the room a copy needs inside them.
    const float WallFace = 6f;
    const float CopyMargin = 0.5f;
    const float GateSpacing = 3f;
    const float CastleMargin = 100f;

    /// <summary>Every object of one file: transforms, visuals, colliders and component numbers.</summary>
    public static void CheckObjects(string file, IEnumerable<ObjectDraft> roots)
    {
        foreach (var root in roots) CheckTree(file, root, Vector3.One);
    }

    static void CheckTree(string file, ObjectDraft o, Vector3 parentScale)
    {
        CheckVector(file, o.Path, "position", o.Position, -MaxCoordinate, MaxCoordinate);
        CheckVector(file, o.Path, "scale", o.Scale, MinScale, MaxScale);
        var worldScale = parentScale * o.Scale;
        foreach (var c in o.Components)
        {
            if (c.Type == typeof(ColliderAuthoring)) CheckCollider(file, o, c, worldScale);
            else if (c.Type == typeof(Visual)) CheckFields(file, o.Path, c, "visual", (field, _) => field == "size" ? (0, MaxVisualSize) : null);
            else CheckFields(file, o.Path, c, c.Type.Name, (field, _) => Ranges.TryGetValue((c.Type, field), out var r) ? r : null);
            if (c.Type == typeof(DividerComponentAuthoring)) CheckDividerTarget(file, o, c);
            if (NeverNull.TryGetValue(c.Type, out var required))
                foreach (var field in required)
                    if (c.Fields.Any(f => f.Field.Name == field && f.Value is null))
                        throw Fail(file, o.Path, $"{c.Type.Name}.{field}", "a reference (this one cannot be left empty)", "null");
            if (NeedsOnSameObject.TryGetValue(c.Type, out var partner) && Find(o, partner) is null)
                throw Fail(file, o.Path, "components", $"a {partner.Name} beside {c.Type.Name}", "none");
        }
        foreach (var child in o.Children) CheckTree(file, child, worldScale);
    }

    static void CheckCollider(string file, ObjectDraft o, ComponentDraft c, Vector3 worldScale)
    {
        var size = Value(c, "size") is Vector3 s ? s : Vector3.One;
        var shape = Value(c, "shape") is ShapeKind k ? k : ShapeKind.Box;
        var scaled = size * worldScale;
        // Only the sizes the shape reads: a sphere's y and z, a capsule's z mean nothing.
        int used = shape switch { ShapeKind.Sphere => 1, ShapeKind.Capsule => 2, _ => 3 };
        for (int i = 0; i < used; i++)
        {
            float v = i == 0 ? scaled.X : i == 1 ? scaled.Y : scaled.Z;
            if (v < MinColliderSize || v > MaxColliderSize)
                throw Fail(file, o.Path, "collider.size", $"sizes from {Num(MinColliderSize)} to {Num(MaxColliderSize)} m once scaled", Vec(scaled));
        }
        if (Value(c, "offset") is Vector3 offset) CheckVector(file, o.Path, "collider.offset", offset, -MaxColliderOffset, MaxColliderOffset);
        if (Value(c, "mass") is float mass && (mass < MinMass || mass > MaxMass))
            throw Fail(file, o.Path, "collider.body.mass", $"a mass from {Num(MinMass)} to {Num(MaxMass)}", Num(mass));
    }

    static void CheckDividerTarget(string file, ObjectDraft o, ComponentDraft c)
    {
        // The once-per-gate rule compares a soldier's record with the gate itself; any other entity counts the
        // same soldier again on every step and empties the squad.
        var target = Value(c, "dividerEntity") is ObjectReference r ? r.Target : null;
        if (target != o)
            throw Fail(file, o.Path, $"{nameof(DividerComponentAuthoring)}.dividerEntity", $"the gate object itself ('{o.Path}')",
                target is null ? "none" : $"'{target.Path}'");
    }

    static void CheckFields(string file, string path, ComponentDraft c, string owner, Func<string, object?, (double, double)?> range)
    {
        foreach (var (field, value) in c.Fields)
        {
            var (min, max) = range(field.Name, value) ?? (-MaxPlainNumber, MaxPlainNumber);
            string where = $"{owner}.{field.Name}";
            switch (value)
            {
                case int i when i < min || i > max:
                    throw Fail(file, path, where, $"a whole number from {Num(min)} to {Num(max)}", i.ToString(CultureInfo.InvariantCulture));
                case float f when f < min || f > max:
                    throw Fail(file, path, where, $"a number from {Num(min)} to {Num(max)}", Num(f));
                case double d when d < min || d > max:
                    throw Fail(file, path, where, $"a number from {Num(min)} to {Num(max)}", Num(d));
                case Vector2 v2 when !Within(v2.X, min, max) || !Within(v2.Y, min, max):
                    throw Fail(file, path, where, $"numbers from {Num(min)} to {Num(max)}", $"[{Num(v2.X)}, {Num(v2.Y)}]");
                case Vector3 v3:
                    CheckVector(file, path, where, v3, (float)min, (float)max);
                    break;
                case Zandrel.FloatRange r when !Within(r.Min, min, max) || !Within(r.Max, min, max):
                    throw Fail(file, path, where, $"min and max from {Num(min)} to {Num(max)}", $"{{min: {Num(r.Min)}, max: {Num(r.Max)}}}");
            }
        }
    }

    // Pixels of the 540 x 960 reference screen; far beyond it nothing is seen, and text that large cannot be drawn.
    public const float MaxUiExtent = 100_000f;
    public const float MinFontSize = 1f, MaxFontSize = 500f;

    /// <summary>The overlay's placements, margins and number properties.</summary>
    public static void CheckUi(string file, IEnumerable<UiDraft> elements)
    {
        foreach (var e in elements)
        {
            string where = "ui " + e.Path;
            if (e.Place is { } place)
            {
                CheckVector(file, where, "place.position", new Vector3(place.Position, 0), -MaxUiExtent, MaxUiExtent);
                CheckVector(file, where, "place.size", new Vector3(place.Size, 0), 0, MaxUiExtent);
            }
            if (e.Stretch is { } m)
                CheckVector(file, where, "stretch", new Vector3(m.Left, m.Top, m.Right), -MaxUiExtent, MaxUiExtent);
            if (e.Stretch is { } n && !Within(n.Bottom, -MaxUiExtent, MaxUiExtent))
                throw Fail(file, where, "stretch", $"margins from {Num(-MaxUiExtent)} to {Num(MaxUiExtent)}", Num(n.Bottom));
            foreach (var (property, value) in e.Properties)
            {
                string name = char.ToLowerInvariant(property.Name[0]) + property.Name[1..];
                var (min, max) = name == "fontSize" ? (MinFontSize, MaxFontSize) : (-MaxUiExtent, MaxUiExtent);
                if (value is float f && !Within(f, min, max)) throw Fail(file, where, name, $"a number from {Num(min)} to {Num(max)}", Num(f));
                if (value is Vector2 v) CheckVector(file, where, name, new Vector3(v, 0), -MaxUiExtent, MaxUiExtent);
            }
            CheckUi(file, e.Children);
        }
    }

    /// <summary>What a layout needs to be played to its end, and its gates' safety; warnings for its rules of thumb.</summary>
    public static void CheckLayout(string file, ObjectDraft root, List<string> warnings)
    {
        var all = new List<(ObjectDraft Object, Matrix4x4 World)>();
        Collect(root, Matrix4x4.Identity, all);

        RequireTrigger<FinishLineTagAuthoring>(file, root, all, "finish line");
        RequireTrigger<FinishTriggerTagAuthoring>(file, root, all, "finish trigger");

        long enemies = 0;
        foreach (var (o, _) in all)
            if (Find(o, typeof(EnemySpawnPointController)) is { } point)
            {
                enemies += (long)(Value(point, "width") is int w ? w : 0) * (Value(point, "height") is int h ? h : 0);
                // As many enemies as the squad may hold soldiers, so their bodies stay within what a frame carries.
                if (enemies > MaxEnemies)
                    throw Fail(file, o.Path, $"{nameof(EnemySpawnPointController)}.width", $"enemy grids of at most {MaxEnemies} enemies in all in a layout", $"{enemies} by here");
            }

        var gates = new List<(ObjectDraft Object, Vector3 Min, Vector3 Max, int Factor)>();
        foreach (var (o, world) in all)
        {
            var controller = Find(o, typeof(MultiplierController));
            if (controller is null || Value(controller, "isDivider") is true) continue;
            if (Find(o, typeof(ColliderAuthoring)) is not { } collider) continue;
            var (min, max) = Bounds(collider, world);
            int factor = Value(controller, "_factor") is int f ? f : 2;
            foreach (var other in gates)
            {
                // Two gates a soldier can stand in at once multiply it by each in turn, every step.
                if (Overlap(min, max, other.Min, other.Max))
                    throw Fail(file, o.Path, "collider", "a multiplier gate clear of every other multiplier gate", $"it overlaps '{other.Object.Path}'");
                if (OverlapAlong(min.Z, max.Z, other.Min.Z, other.Max.Z) && Gap(min.X, max.X, other.Min.X, other.Max.X) < GateSpacing)
                    warnings.Add(Warn(file, o.Path, "position", $"less than {Num(GateSpacing)} m beside gate '{other.Object.Path}': copies may land in it"));
            }
            // Copies go to +1, -1, +2, ... m across the track from where the soldier passed.
            float right = factor / 2, left = (factor - 1) / 2;
            if (max.X + right + CopyMargin > WallFace || min.X - left - CopyMargin < -WallFace)
                warnings.Add(Warn(file, o.Path, "position", $"copies of this x{factor} gate can land beyond the walls at ±{Num(WallFace)} m"));
            gates.Add((o, min, max, factor));
        }

        var view = Value(Find(root, typeof(LevelEnvironment))!, "_cameraNewTransform") is ObjectReference v ? v.Target : null;
        var trigger = all.FirstOrDefault(a => Find(a.Object, typeof(FinishTriggerTagAuthoring)) is not null);
        if (view is not null && trigger.Object is not null)
        {
            var viewAt = all.First(a => a.Object == view).World.Translation;
            float before = trigger.World.Translation.Z - viewAt.Z;
            if (before < 0 || before > 20)
                warnings.Add(Warn(file, view.Path, "position",
                    $"the finish view is {Num(before)} m before the finish trigger; a few metres (the shipped levels use 6) keeps the squad reaching it"));
        }
    }

    /// <summary>A scene that plays has each of its managers; the rig's start and the castles of its layouts.</summary>
    public static void CheckScene(string file, IReadOnlyList<ObjectDraft> objects, IEnumerable<(string File, ObjectDraft Root)> levels, List<string> warnings)
    {
        var present = new HashSet<Type>();
        ObjectDraft? rig = null;
        foreach (var o in All(objects))
        foreach (var c in o.Components)
        {
            present.Add(c.Type);
            if (c.Type == typeof(CameraMover)) rig ??= o;
        }
        if (Managers.Any(m => m != typeof(LevelLoader) && present.Contains(m)))
        {
            foreach (var manager in Managers)
                if (!present.Contains(manager))
                    throw Fail(file, "(scene)", "objects", $"an object with {manager.Name} (every manager of a playable scene)", "none");
            foreach (var holder in TemplateHolders)
            {
                int named = All(objects).SelectMany(o => o.Components).Count(c => c.Type == holder && Value(c, "Value") is ObjectReference);
                int all = All(objects).SelectMany(o => o.Components).Count(c => c.Type == holder);
                if (named != 1 || all != 1)
                    throw Fail(file, "(scene)", "objects", $"one object with {holder.Name} naming its template", $"{all}, {named} of them naming one");
                // Soldiers and enemies are moved by the physics: their templates need a body.
                if (holder != typeof(SoldierPrefabAuthoring) && holder != typeof(EnemyPrefabAuthoring)) continue;
                var (owner, component) = All(objects).SelectMany(o => o.Components.Select(c => (o, c))).First(p => p.c.Type == holder);
                var template = ((ObjectReference)Value(component, "Value")!).Target;
                if (Find(template, typeof(ColliderAuthoring)) is not { } body || Value(body, "dynamic") is not true)
                    throw Fail(file, owner.Path, $"{holder.Name}.Value", "a template with a collider and a body", $"'{template.Path}', which has none");
            }
        }
        if (rig is null || !rig.Path.Equals(rig.Name, StringComparison.Ordinal)) return;

        foreach (var (levelFile, root) in levels)
        {
            var all = new List<(ObjectDraft Object, Matrix4x4 World)>();
            Collect(root, Matrix4x4.Identity, all);
            var castle = Value(Find(root, typeof(LevelEnvironment))!, "_castle") is ObjectReference c ? c.Target : null;
            if (castle is null) continue;
            float beyond = all.First(a => a.Object == castle).World.Translation.Z - rig.Position.Z;
            if (beyond <= CastleMargin)
                warnings.Add(Warn(levelFile, castle.Path, "position",
                    $"the castle lies {Num(beyond)} m beyond the camera rig's start; more than {Num(CastleMargin)} gives the progress bar a length"));
        }
    }

    static void RequireTrigger<T>(string file, ObjectDraft root, List<(ObjectDraft Object, Matrix4x4 World)> all, string what)
    {
        foreach (var (o, _) in all)
            if (Find(o, typeof(T)) is not null && o.Mode != ConversionMode.None && Find(o, typeof(ColliderAuthoring)) is { } collider &&
                Value(collider, "isTrigger") is true)
                return;
        throw Fail(file, root.Path, "children", $"a {what}: an object with {typeof(T).Name}, a trigger collider and convert set", "none");
    }

    static void Collect(ObjectDraft o, Matrix4x4 parent, List<(ObjectDraft, Matrix4x4)> into)
    {
        var world = Matrix4x4.CreateScale(o.Scale) * Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position) * parent;
        into.Add((o, world));
        foreach (var child in o.Children) Collect(child, world, into);
    }

    static IEnumerable<ObjectDraft> All(IEnumerable<ObjectDraft> roots)
    {
        foreach (var r in roots)
        {
            yield return r;
            foreach (var c in All(r.Children)) yield return c;
        }
    }

    /// <summary>The world box around a collider's shape (a box's corners, a sphere's or capsule's extent).</summary>
    static (Vector3 Min, Vector3 Max) Bounds(ComponentDraft collider, Matrix4x4 world)
    {
        var size = Value(collider, "size") is Vector3 s ? s : Vector3.One;
        var offset = Value(collider, "offset") is Vector3 off ? off : Vector3.Zero;
        var shape = Value(collider, "shape") is ShapeKind k ? k : ShapeKind.Box;
        var half = shape switch
        {
            ShapeKind.Sphere => new Vector3(size.X),
            ShapeKind.Capsule => new Vector3(size.X, size.Y / 2, size.X),
            _ => size / 2,
        };
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = offset + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    static bool Overlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        OverlapAlong(aMin.X, aMax.X, bMin.X, bMax.X) && OverlapAlong(aMin.Y, aMax.Y, bMin.Y, bMax.Y) && OverlapAlong(aMin.Z, aMax.Z, bMin.Z, bMax.Z);

    static bool OverlapAlong(float aMin, float aMax, float bMin, float bMax) => aMin < bMax && bMin < aMax;

    static float Gap(float aMin, float aMax, float bMin, float bMax) => Math.Max(bMin - aMax, aMin - bMax);

    static ComponentDraft? Find(ObjectDraft o, Type type) => o.Components.FirstOrDefault(c => c.Type == type);

    static object? Value(ComponentDraft c, string field)
    {
        foreach (var (f, value) in c.Fields)
            if (f.Name == field) return value;
        return null;
    }

    static void CheckVector(string file, string path, string field, Vector3 v, float min, float max)
    {
        if (!Within(v.X, min, max) || !Within(v.Y, min, max) || !Within(v.Z, min, max))
            throw Fail(file, path, field, $"numbers from {Num(min)} to {Num(max)}", Vec(v));
    }

    static bool Within(float v, double min, double max) => v >= min && v <= max;

    static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string Num(float v) => Math.Abs(v) >= 1e7 || (v != 0 && Math.Abs(v) < 1e-3)
        ? v.ToString("G3", CultureInfo.InvariantCulture)
        : v.ToString("0.###", CultureInfo.InvariantCulture);

    static string Vec(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";

    static ContentException Fail(string file, string path, string field, string expected, string found) =>
        new($"{file}: {path}: {field}: expected {expected}, found {found}");

    static string Warn(string file, string path, string field, string text) => $"{file}: {path}: {field}: {text}";
}
