using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Rendering;
using SketchSquad.Entities;
using SketchSquad.Game;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.GameView;

/// <summary>
/// The feedback drawn over the game, kept from frame to frame: a count badge that follows the squad, numbers that
/// float up where the squad grows or shrinks (+N green, −N red) and where enemies fall, confetti over the castle
/// once the level is won, a board over the castle's gate that counts the soldiers in (each tick a pop and a rising
/// +N), and a short fade in when a level begins. Every effect runs on the game's own time and is dropped when it has
/// run its course.
/// </summary>
sealed class FeedbackEffects
{
    /// <summary>How long a floating number shows, in seconds.</summary>
    public const float NumberLife = 1.1f;

    /// <summary>How long confetti falls once the level is won, and the fade into a new level lasts.</summary>
    public const float ConfettiLife = 6f;
    public const float FadeIn = 0.5f;

    const int ConfettiPieces = 160;
    const float NumberRise = 2.5f;
    const float BadgeLift = 2.2f;

    static readonly Rgba Gain = new(90, 240, 120);
    static readonly Rgba Loss = new(255, 80, 80);
    static readonly Rgba Badge = new(20, 40, 90, 200);
    static readonly Rgba[] ConfettiColours = [new(255, 80, 80), new(255, 210, 60), new(80, 200, 255), new(120, 230, 120), new(240, 120, 255)];

    /// <summary>How long a +N rises off the castle's board, and how long the board's number swells after a tick.</summary>
    public const float CountPopLife = 0.7f;
    public const float CountSwell = 0.15f;

    static readonly Rgba BoardFace = new(28, 46, 96);
    static readonly Rgba BoardRim = new(226, 180, 60);
    static readonly Rgba BoardCaption = new(255, 226, 130);

    readonly record struct Number(Vector3 Position, int Amount, float Born, float CameraZ, bool Enemy = false);
    readonly record struct CountPop(int Amount, float Born, float Drift);

    readonly List<Number> _numbers = new();
    readonly List<CountPop> _countPops = new();
    readonly EntityQuery _soldiers;
    readonly EntityQuery _enemies;
    readonly EntityQuery _retreating;
    int _lastTicks;
    readonly char[] _text = new char[16];
    int _lastSoldiers = -1;
    int _lastEnemies = -1;
    Vector3 _lastEnemyCentre;
    float _wonAt = float.NaN;
    float _levelAt = float.NaN;
    LevelEnvironment? _level;

    public FeedbackEffects(GameContext context)
    {
        _soldiers = context.Entities.Query().WithAll<SoldierTag, Position>().Build();
        // Enemies that ran off at the finish did not fall in a fight: they are not counted as losses.
        _enemies = context.Entities.Query().WithAll<EnemyTag, Position>().WithNone<EnemyRetreat>().Build();
        _retreating = context.Entities.Query().WithAll<EnemyRetreat>().Build();
    }

    /// <summary>Floating numbers now showing; each goes after <see cref="NumberLife"/>.</summary>
    public int NumbersShowing => _numbers.Count;

    /// <summary>Whether confetti is falling now.</summary>
    public bool Celebrating { get; private set; }

    public void Add(RenderFrame frame, GameContext context, LevelEnvironment? level, float time, int width, int height)
    {
        if (!ReferenceEquals(level, _level))
        {
            // A new level (or the same one again): its effects start afresh.
            _level = level;
            _levelAt = time;
            _wonAt = float.NaN;
            _numbers.Clear();
            _countPops.Clear();
            _lastTicks = 0;
            _lastSoldiers = _lastEnemies = -1;
        }
        var entities = context.Entities;
        var (soldiers, squad) = Centre(entities, _soldiers);
        var (enemies, enemyCentre) = Centre(entities, _enemies);

        // Counts change after gates, hazards and fights; the first frame of a level only takes the count. Drawing adds
        // soldiers one by one and is left out; losses close together add up into one number.
        var camera = frame.Camera.Position.Z;
        if (_lastSoldiers >= 0)
        {
            var change = soldiers - _lastSoldiers;
            // A gate's copies arrive over a few frames: they add up into one number too.
            if (change >= 2 || (change == 1 && Merges(change, time, enemy: false))) AddChange(squad, change, time, camera, enemy: false);
            else if (change < 0) AddChange(soldiers > 0 ? squad : _lastEnemyCentre, change, time, camera, enemy: false);
        }
        if (_lastEnemies > 0 && enemies < _lastEnemies && _retreating.IsEmpty)
            AddChange((enemies > 0 ? enemyCentre : _lastEnemyCentre) + new Vector3(0, 1f, 0), enemies - _lastEnemies, time, camera, enemy: true);
        _lastSoldiers = soldiers;
        _lastEnemies = enemies;
        if (enemies > 0) _lastEnemyCentre = enemyCentre;

        // Index loop, no predicate: a steady frame makes no garbage.
        for (var i = _numbers.Count - 1; i >= 0; i--)
            if (time - _numbers[i].Born >= NumberLife || time < _numbers[i].Born) _numbers.RemoveAt(i);
        foreach (var n in _numbers)
        {
            var age = (time - n.Born) / NumberLife;
            var colour = (n.Amount > 0 ? Gain : Loss).WithAlpha((byte)(255 * (1f - age * age)));
            // Carried along with the view, so that a number rises where it was shown.
            var at = n.Position + new Vector3(0, 3f + NumberRise * age, camera - n.CameraZ);
            frame.AddLabel(at, Signed(n.Amount), 1.1f, colour);
        }

        // At the castle the board over the gate takes over from the badge.
        var countIn = level?.CountIn;
        if (soldiers > 0 && countIn is not { HasStarted: true }) AddBadge(frame, squad, soldiers, width, height);
        if (countIn is { HasStarted: true } && level?.Castle is { } board) AddCountBoard(frame, board, countIn, time);

        if (level is { IsLevelFinished: true } && float.IsNaN(_wonAt)) _wonAt = time;
        Celebrating = !float.IsNaN(_wonAt) && time - _wonAt < ConfettiLife;
        if (Celebrating && level?.Castle is { } castle) AddConfetti(frame, castle.Position, time - _wonAt);

        var fade = (time - _levelAt) / FadeIn;
        if (fade is >= 0f and < 1f)
            frame.AddRect(new ScreenRect(0, 0, width, height), new Rgba(0, 0, 0, (byte)(255 * (1f - fade) * (1f - fade))));
    }

    const float MergeWithin = 0.5f;

    // Gains, soldier losses and enemy losses each merge into their own youngest number while it is fresh.
    void AddChange(Vector3 at, int change, float time, float camera, bool enemy)
    {
        var i = Youngest(change, time, enemy);
        if (i >= 0) _numbers[i] = _numbers[i] with { Amount = _numbers[i].Amount + change };
        else _numbers.Add(new Number(at, change, time, camera, enemy));
    }

    bool Merges(int change, float time, bool enemy) => Youngest(change, time, enemy) >= 0;

    int Youngest(int change, float time, bool enemy)
    {
        for (var i = _numbers.Count - 1; i >= 0; i--)
        {
            var n = _numbers[i];
            if (Math.Sign(n.Amount) == Math.Sign(change) && n.Enemy == enemy && time - n.Born <= MergeWithin) return i;
        }
        return -1;
    }

    void AddBadge(RenderFrame frame, Vector3 squad, int count, int width, int height)
    {
        var viewProjection = CameraMath.ViewProjection(frame.Camera, width, height);
        if (!CameraMath.WorldToScreen(viewProjection, squad + new Vector3(0, BadgeLift, 0), width, height, out var at, out _)) return;
        var n = Format(count);
        var size = MathF.Max(18f, height / 36f);
        var w = size * (0.7f * n + 1.2f);
        var rect = new ScreenRect(at.X - w / 2, at.Y - size * 0.8f, w, size * 1.6f);
        frame.AddRect(rect, Badge, size * 0.8f);
        frame.AddText(rect, _text.AsSpan(0, n), size, Rgba.White);
    }

    // The board hangs from the wall over the gate, below the battlements, as the castle is dressed, and swings out
    // at its foot to face the camera: seen from the finish view high above, a flat board would be a sliver.
    void AddCountBoard(RenderFrame frame, SketchSquad.Runtime.Scene.Transform castle, CastleCountIn countIn, float time)
    {
        var size = castle.Object.Get<Visual>()?.size ?? new Vector3(12, 8, 6);
        var c = castle.Position;
        var top = c.Y + size.Y / 2;
        var front = c.Z - size.Z / 2;
        var height = MathF.Max(1.2f, MathF.Min(2.8f, size.Y * 0.34f));
        var width = MathF.Min(size.X * 0.5f, height * 2.3f);
        var hangAt = new Vector3(c.X, top - 0.5f, front - 0.15f);
        var toCamera = frame.Camera.Position - hangAt;
        var tilt = Math.Clamp(MathF.Atan2(toCamera.Y, -toCamera.Z), 0f, 1.3f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt);
        var up = new Vector3(0, MathF.Cos(tilt), MathF.Sin(tilt));
        var normal = new Vector3(0, MathF.Sin(tilt), -MathF.Cos(tilt));
        var centre = hangAt - up * (height / 2);
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Small, centre - normal * 0.05f, rotation, new Vector3(width + 0.35f, height + 0.35f, 0.2f), BoardRim);
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Small, centre, rotation, new Vector3(width, height, 0.25f), BoardFace);
        var face = centre + normal * 0.3f;

        // A new tick: its +N rises off the board's corner, a little to one side or the other.
        if (countIn.Ticks != _lastTicks)
        {
            if (countIn.Ticks > _lastTicks) _countPops.Add(new CountPop(countIn.LastStep, time, (countIn.Ticks % 3 - 1) * 0.5f));
            _lastTicks = countIn.Ticks;
        }
        for (var i = _countPops.Count - 1; i >= 0; i--)
            if (time - _countPops[i].Born >= CountPopLife || time < _countPops[i].Born) _countPops.RemoveAt(i);

        var swell = countIn.SinceTick < CountSwell ? 1f + 0.3f * (1f - countIn.SinceTick / CountSwell) : 1f;
        var colour = countIn.IsComplete ? BoardCaption : Rgba.White;
        frame.AddLabel(face + up * (height * 0.32f), "SAVED", height * 0.17f, BoardCaption);
        frame.AddLabel(face - up * (height * 0.08f), _text.AsSpan(0, Format(countIn.Shown)), height * 0.58f * swell, colour);
        foreach (var pop in _countPops)
        {
            var age = (time - pop.Born) / CountPopLife;
            var at = face + new Vector3(width * 0.5f + pop.Drift, 0, 0) + up * (height * 0.3f + 2.2f * age) + normal * 0.3f;
            frame.AddLabel(at, Signed(pop.Amount), height * 0.3f, Gain.WithAlpha((byte)(255 * (1f - age * age))));
        }
    }

    // Confetti bursts up over the castle and flutters down, each piece on its own path.
    static void AddConfetti(RenderFrame frame, Vector3 castle, float age)
    {
        for (var i = 0; i < ConfettiPieces; i++)
        {
            var start = Hash(i * 7 + 1) * 2.5f; // pieces leave over the first seconds
            var t = age - start;
            if (t < 0f || t > 3.2f) continue;
            var angle = Hash(i * 13 + 2) * MathF.Tau;
            var spread = 3f + 6f * Hash(i * 17 + 3);
            var up = 9f + 6f * Hash(i * 19 + 4);
            // Thrown up, then slowed by the air to a gentle fall with a sideways flutter.
            var rise = up * (1f - MathF.Exp(-2f * t)) / 2f - 2.2f * t;
            var flutter = MathF.Sin(t * 6f + i) * 0.6f;
            var p = castle + new Vector3(MathF.Cos(angle) * spread * MathF.Min(t, 1f) + flutter, 6f + rise, -4f + MathF.Sin(angle) * spread * 0.5f * MathF.Min(t, 1f));
            frame.AddParticle(p, 0.28f, ConfettiColours[i % ConfettiColours.Length]);
        }
    }

    static (int Count, Vector3 Centre) Centre(EntityManager entities, EntityQuery query)
    {
        var count = query.Count;
        if (count == 0) return (0, default);
        var sum = Vector3.Zero;
        using var found = query.RentEntities();
        foreach (var e in found.Span) sum += entities.GetComponent<Position>(e).Value;
        return (count, sum / count);
    }

    ReadOnlySpan<char> Signed(int amount)
    {
        var n = Format(Math.Abs(amount));
        Array.Copy(_text, 0, _text, 1, n);
        _text[0] = amount > 0 ? '+' : '–';
        return _text.AsSpan(0, n + 1);
    }

    int Format(int value)
    {
        value.TryFormat(_text, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        return written;
    }

    static float Hash(int i)
    {
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 0x2c1b3c6d;
        h ^= h >> 12;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
