using System.Numerics;

namespace SketchSquad.Host.Bot;

/// <summary>
/// Makes the scripts the bot plays: a fixed grid of first strokes, then seeded random players, and changed copies
/// of good scripts. Every script keeps to <see cref="HandLimits"/>, and the same seed gives the same scripts.
/// </summary>
public sealed class ScriptGenerator(HandLimits hand, int seed)
{
    public const int GridPositions = 10;
    public static readonly float[] GridWidths = [0.1f, 0.2f, 0.3f, 0.4f, 0.5f];

    /// <summary>The last frame a random player starts a stroke in: later strokes meet a level that is over.</summary>
    public int LastStrokeFrame { get; init; } = 2700;

    /// <summary>The grid: the full-width stroke, a tap, then every position and width, all at mid-zone height.</summary>
    public List<(string Name, InputScript Script)> Grid()
    {
        float y = hand.Top + hand.Height / 2;
        var grid = new List<(string, InputScript)>
        {
            ("full width", Legal([Line(hand.FirstFrame, hand.Left, hand.Right, y)])),
            ("tap", Legal([new InputScript.Stroke(hand.FirstFrame, hand.FirstFrame, new Vector2(hand.Left + hand.Width / 2, y), new Vector2(hand.Left + hand.Width / 2, y))])),
        };
        foreach (float w in GridWidths)
            for (int p = 0; p < GridPositions; p++)
            {
                float width = w * hand.Width;
                float centre = hand.Left + hand.Width * (p + 0.5f) / GridPositions;
                float left = Math.Clamp(centre - width / 2, hand.Left, hand.Right - width);
                grid.Add(($"width {w:0.0} at {p + 1}/{GridPositions}", Legal([Line(hand.FirstFrame, left, left + width, y)])));
            }
        return grid;
    }

    InputScript.Stroke Line(int from, float left, float right, float y)
    {
        int frames = Math.Max(hand.MinStrokeFrames, (int)MathF.Ceiling((right - left) / hand.DrawSpeed));
        return new InputScript.Stroke(from, from + frames - 1, new Vector2(left, y), new Vector2(right, y));
    }

    /// <summary>
    /// <paramref name="count"/> scripts: the grid first (as far as it goes), then random players, a third with a
    /// single stroke and the rest drawing again during the run.
    /// </summary>
    public List<BotScript> Sample(int count)
    {
        var scripts = new List<BotScript>(count);
        foreach (var (name, script) in Grid())
        {
            if (scripts.Count == count) return scripts;
            scripts.Add(new BotScript(scripts.Count, ScriptKind.FirstStroke, script, name));
        }
        while (scripts.Count < count)
        {
            int i = scripts.Count;
            var random = RandomFor(i);
            bool single = i % 3 == 0;
            scripts.Add(new BotScript(i, single ? ScriptKind.SingleStroke : ScriptKind.Redraw,
                single ? RandomPlayer(random, 1) : RandomPlayer(random, random.Next(2, 6)), single ? "random stroke" : "random redraw"));
        }
        return scripts;
    }

    /// <summary>A changed copy of <paramref name="parent"/>: strokes moved, stretched, dropped or added.</summary>
    public InputScript Mutate(InputScript parent, int index)
    {
        var random = RandomFor(-1 - index);
        var strokes = new List<InputScript.Stroke>();
        foreach (var s in parent.Strokes)
        {
            if (parent.Strokes.Count > 1 && random.NextDouble() < 0.15) continue;
            int shift = random.Next(-30, 31);
            int frames = Math.Max(1, (int)((s.To - s.From + 1) * (0.7 + 0.7 * random.NextDouble())));
            strokes.Add(new InputScript.Stroke(s.From + shift, s.From + shift + frames - 1, Jitter(s.Start, random), Jitter(s.End, random)));
        }
        if (random.NextDouble() < 0.25)
        {
            int after = strokes.Count == 0 ? hand.FirstFrame : strokes.Max(s => s.To) + hand.MinGapFrames + random.Next(0, 300);
            if (after <= LastStrokeFrame) strokes.Add(RandomStroke(random, after));
        }
        return Legal(strokes);
    }

    Vector2 Jitter(Vector2 p, Random random) =>
        p + new Vector2((float)(random.NextDouble() - 0.5) * 0.12f * hand.Width, (float)(random.NextDouble() - 0.5) * 0.12f * hand.Height);

    InputScript RandomPlayer(Random random, int strokeCount)
    {
        var strokes = new List<InputScript.Stroke>();
        int from = hand.FirstFrame + random.Next(0, 90);
        for (int k = 0; k < strokeCount && from <= LastStrokeFrame; k++)
        {
            var s = RandomStroke(random, from);
            strokes.Add(s);
            // Lifts from a moment to several seconds: a player who watches the squad before drawing again.
            from = s.To + 1 + hand.MinGapFrames + random.Next(0, 420);
        }
        return Legal(strokes);
    }

    InputScript.Stroke RandomStroke(Random random, int from)
    {
        var start = new Vector2(hand.Left + (float)random.NextDouble() * hand.Width, hand.Top + (float)random.NextDouble() * hand.Height);
        var end = new Vector2(hand.Left + (float)random.NextDouble() * hand.Width, hand.Top + (float)random.NextDouble() * hand.Height);
        int quickest = (int)MathF.Ceiling(Vector2.Distance(start, end) / hand.MaxSpeed);
        int frames = Math.Max(hand.MinStrokeFrames, quickest) + random.Next(0, 150);
        return new InputScript.Stroke(from, from + frames - 1, start, end);
    }

    /// <summary>
    /// Brings strokes within the hand's limits: inside the zone, no faster than the hand, no shorter than a stroke
    /// can be, in order with a lift between them, none before the first frame or after the last. Points are rounded
    /// as the script file writes them, so a written script plays exactly as it was played here.
    /// </summary>
    public InputScript Legal(IEnumerable<InputScript.Stroke> strokes)
    {
        var legal = new List<InputScript.Stroke>();
        int earliest = hand.FirstFrame;
        foreach (var s in strokes.OrderBy(s => s.From))
        {
            if (s.From == s.To && Vector2.Distance(s.Start, s.End) == 0 && legal.Count == 0 && s.From <= earliest)
            {
                // A tap stays a tap.
                var p = Inside(s.Start);
                legal.Add(new InputScript.Stroke(earliest, earliest, p, p));
                earliest += 1 + hand.MinGapFrames;
                continue;
            }
            var start = Inside(s.Start);
            var end = Inside(s.End);
            int from = Math.Max(s.From, earliest);
            if (from > LastStrokeFrame) break;
            int frames = Math.Clamp(s.To - s.From + 1, hand.MinStrokeFrames, hand.MaxStrokeFrames);
            frames = Math.Max(frames, (int)MathF.Ceiling(Vector2.Distance(start, end) / hand.MaxSpeed));
            legal.Add(new InputScript.Stroke(from, from + frames - 1, start, end));
            earliest = from + frames + hand.MinGapFrames;
        }
        return new InputScript(legal);
    }

    Vector2 Inside(Vector2 p) => new(Round(Math.Clamp(p.X, hand.Left, hand.Right)), Round(Math.Clamp(p.Y, hand.Top, hand.Bottom)));

    static float Round(float v) => (float)Math.Round(v, 4);

    // One generator per script, from the seed and the script's index alone: the scripts do not depend on the
    // order they are made in. Mixed with odd constants so that neighbouring seeds share nothing.
    Random RandomFor(int index) => new(unchecked((int)((uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u)));
}
