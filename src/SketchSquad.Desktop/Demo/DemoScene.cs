using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.GameView;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Demo;

/// <summary>
/// A stand-in scene that exercises the renderer before the game exists: a lit track, a running crowd, enemies, a gate
/// pair with labels, a particle burst and a small overlay. Deterministic for a given sequence of time steps.
/// </summary>
sealed class DemoScene
{
    const float TrackWidth = 10f;
    const float TrackLength = 400f;
    const float RunSpeed = 6f;
    const float SoldierSpacing = 0.6f;
    const int CrowdColumns = 14;
    // The crowd stands ahead of the camera, its last row at the bottom of the picture, and packs its rows closer
    // rather than reach past this depth: every soldier is in view, as a squad running down the track is.
    const float CrowdRearBehindFront = 5f;
    const float CrowdDepth = 150f;
    const float GateAhead = 30f;
    const float GateEvery = 60f;
    const float BurstPeriod = 1.5f;
    const int BurstParticles = 24;

    static readonly Vector3 SoldierExtents = new(0.45f, 0.9f, 0.45f);
    static readonly Rgba Ground = new(190, 185, 178);
    static readonly Rgba Wall = new(120, 130, 150);
    static readonly Rgba Blue = new(40, 110, 235);
    static readonly Rgba Red = new(220, 50, 45);
    static readonly Rgba GatePlus = new(60, 150, 255, 150);
    static readonly Rgba GateMinus = new(255, 90, 80, 150);
    static readonly Rgba Post = new(240, 240, 245);
    static readonly Rgba Spark = new(255, 170, 40);
    static readonly Rgba Panel = new(0, 0, 0, 120);
    static readonly Rgba BarFill = new(90, 220, 110);
    static readonly Rgba DrawZone = new(255, 255, 255, 200);

    static readonly float[] Sides = [-1f, 1f];
    static readonly float[] GatePosts = [-TrackWidth / 2, 0f, TrackWidth / 2];

    readonly int _soldiers;
    float _time;
    float _distance;

    public DemoScene(int soldiers) => _soldiers = soldiers;

    public float Distance => _distance;

    public void Update(float deltaTime)
    {
        _time += deltaTime;
        // Run down the track and start over near its end, so the demo can run indefinitely.
        _distance = RunSpeed * _time % (TrackLength - 100f);
    }

    public void Fill(RenderFrame frame, int width, int height)
    {
        frame.Clear();
        frame.EntityCount = _soldiers;
        var front = _distance;
        frame.Camera = CameraView.LookAt(new Vector3(0, 13, front - 13), new Vector3(0, 0, front + 9), 60f, 0.3f, 300f);

        AddTrack(frame);
        AddCrowd(frame, front);
        AddEnemies(frame, front);
        AddGate(frame, front);
        AddBurst(frame, front);
        AddOverlay(frame, width, height);
    }

    static void AddTrack(RenderFrame frame)
    {
        var centre = new Vector3(0, -0.25f, TrackLength / 2 - 20f);
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Large, centre, Quaternion.Identity, new Vector3(TrackWidth, 0.5f, TrackLength), Ground);
        foreach (var side in Sides)
            frame.AddMesh(PrimitiveKind.Box, SizeClass.Large, new Vector3(side * (TrackWidth / 2 + 0.25f), 0.5f, centre.Z),
                Quaternion.Identity, new Vector3(0.5f, 1.5f, TrackLength), Wall);
        frame.AddLine(new Vector3(-TrackWidth / 2, 0.05f, 0), new Vector3(-TrackWidth / 2, 0.05f, TrackLength), Rgba.White);
        frame.AddLine(new Vector3(TrackWidth / 2, 0.05f, 0), new Vector3(TrackWidth / 2, 0.05f, TrackLength), Rgba.White);
    }

    void AddCrowd(RenderFrame frame, float front)
    {
        var rows = (_soldiers + CrowdColumns - 1) / CrowdColumns;
        var rowSpacing = MathF.Min(SoldierSpacing, CrowdDepth / Math.Max(rows, 1));
        var rear = front - CrowdRearBehindFront;
        for (var i = 0; i < _soldiers; i++)
        {
            int row = i / CrowdColumns, column = i % CrowdColumns;
            // A fixed scatter per soldier keeps the rows from looking like a parade.
            var jitterX = Hash(i) - 0.5f;
            var jitterZ = Hash(i + 7919) - 0.5f;
            var x = (column - (CrowdColumns - 1) / 2f) * SoldierSpacing + jitterX * 0.3f;
            var z = rear + row * rowSpacing + jitterZ * 0.3f * rowSpacing / SoldierSpacing;
            var position = new Vector3(x, SoldierExtents.Y / 2, z);
            frame.AddFigure(FigureKind.Soldier, position, 0f, SoldierExtents.Y, FigurePainter.Phase(_time, i), FigurePose.Run, Blue);
        }
        var head = rear + rows * rowSpacing;
        var halfWidth = CrowdColumns * SoldierSpacing / 2;
        frame.AddLine(new Vector3(-halfWidth, 0.1f, head), new Vector3(halfWidth, 0.1f, head), new Rgba(0, 255, 0));
        frame.AddLine(new Vector3(-halfWidth, 0.1f, rear), new Vector3(halfWidth, 0.1f, rear), new Rgba(0, 255, 0));
    }

    void AddEnemies(RenderFrame frame, float front)
    {
        var blockZ = front + 18f + MathF.Sin(_time) * 0.5f;
        for (var row = 0; row < 3; row++)
        for (var column = 0; column < 4; column++)
        {
            var position = new Vector3((column - 1.5f) * 1.2f, SoldierExtents.Y / 2, blockZ + row * 1.2f);
            frame.AddFigure(FigureKind.Enemy, position, MathF.PI, SoldierExtents.Y, FigurePainter.Phase(_time, row * 4 + column), FigurePose.Idle, Red);
        }
    }

    static void AddGate(RenderFrame frame, float front)
    {
        // The next gate position ahead of the crowd, one every GateEvery metres.
        var z = MathF.Floor((front + GateAhead) / GateEvery) * GateEvery + GateEvery * 0.5f;
        if (z < front + 8f) z += GateEvery;
        var half = TrackWidth / 4;
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Large, new Vector3(-half, 1.4f, z), Quaternion.Identity, new Vector3(TrackWidth / 2 - 0.3f, 2.8f, 0.2f), GatePlus);
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Large, new Vector3(half, 1.4f, z), Quaternion.Identity, new Vector3(TrackWidth / 2 - 0.3f, 2.8f, 0.2f), GateMinus);
        foreach (var x in GatePosts)
            frame.AddMesh(PrimitiveKind.Cylinder, SizeClass.Large, new Vector3(x, 1.6f, z), Quaternion.Identity, new Vector3(0.3f, 3.2f, 0.3f), Post);
        frame.AddLabel(new Vector3(-half, 1.6f, z), "x2", 1.4f, Rgba.White);
        frame.AddLabel(new Vector3(half, 1.6f, z), "÷3", 1.4f, Rgba.White);
    }

    void AddBurst(RenderFrame frame, float front)
    {
        var age = _time % BurstPeriod;
        var origin = new Vector3(2.5f, 0.6f, front + 16f);
        var fade = 1f - age / BurstPeriod;
        for (var i = 0; i < BurstParticles; i++)
        {
            var angle = i * 2.39996f; // the golden angle spreads them evenly
            var rise = 4f + Hash(i * 31) * 3f;
            var velocity = new Vector3(MathF.Cos(angle) * 3f, rise, MathF.Sin(angle) * 3f);
            var position = origin + velocity * age + new Vector3(0, -4.9f * age * age, 0);
            if (position.Y < 0f) continue;
            frame.AddParticle(position, 0.35f * fade + 0.05f, Spark);
        }
    }

    void AddOverlay(RenderFrame frame, int width, int height)
    {
        var scale = MathF.Min(width / 540f, height / 960f);
        var top = 24f * scale;
        frame.AddText(new ScreenRect(0, top, width, 48 * scale), "Lv. 1", 40 * scale, Rgba.White);

        var bar = new ScreenRect(width / 2f - 160 * scale, top + 56 * scale, 320 * scale, 22 * scale);
        var progress = _distance / (TrackLength - 100f);
        frame.AddRect(bar, Panel, bar.Height / 2);
        frame.AddRect(bar with { Width = MathF.Max(bar.Height, bar.Width * progress) }, BarFill, bar.Height / 2);

        Span<char> count = stackalloc char[16];
        _soldiers.TryFormat(count, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        var badge = new ScreenRect(width - 130 * scale, top, 110 * scale, 48 * scale);
        frame.AddRect(badge, Panel, 14 * scale);
        frame.AddText(badge, count[..written], 30 * scale, Rgba.White);

        var zone = new ScreenRect(24 * scale, height * 0.68f, width - 48 * scale, height * 0.3f);
        frame.AddFrameOutline(zone, 4 * scale, DrawZone);
        frame.AddRect(new ScreenRect(zone.X + 16 * scale, zone.Y + zone.Height / 2 - 30 * scale, zone.Width - 32 * scale, 100 * scale), Panel, 16 * scale);
        frame.AddText(zone, "Hold to draw your squad", 30 * scale, Rgba.White);
        frame.AddText(zone with { Y = zone.Y + 40 * scale }, "x2 doubles it, ÷3 keeps one in three", 22 * scale, Rgba.White);
    }

    // A cheap repeatable scatter in [0, 1).
    static float Hash(int i)
    {
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
