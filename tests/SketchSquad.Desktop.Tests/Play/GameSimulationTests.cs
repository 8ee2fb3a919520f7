using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Haptics;
using SketchSquad.Desktop.Input;
using SketchSquad.Desktop.Platform;
using SketchSquad.Desktop.Play;
using SketchSquad.Desktop.Window;
using SketchSquad.Host;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Desktop.Tests.Play;

/// <summary>
/// The window's game side, stepped as the window steps it: on the simulation thread, one frame's input handed over
/// while the other of two frames would be drawing. No display is needed.
/// </summary>
public sealed class GameSimulationTests : IDisposable
{
    const string Script = """{"strokes":[{"from":35,"to":95,"start":[0.55,0.78],"end":[0.92,0.78]},{"from":96,"to":156,"start":[0.92,0.86],"end":[0.55,0.86]}]}""";

    readonly TestProfile _folder = new();

    public void Dispose() => _folder.Dispose();

    string File(string name) => Path.Combine(_folder.Path, name);

    sealed class Played
    {
        public readonly List<(long WindowFrame, string[] Shots)> Shots = new();
        public string? Problem;
    }

    // Runs the window's side of a scripted game; the window pauses over [pauseFrom, pauseTo) of its own frames.
    Played PlayScripted(string[] args, int pauseFrom = 0, int pauseTo = 0, int width = 540, int height = 960)
    {
        var options = PlayOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        var played = new Played();
        using var simulation = new SimulationThread();
        var script = new WindowScriptSource(options.Run.LoadInputScript()!);
        var host = simulation.Run(() => options.Run.CreateGame(Path.Combine(_folder.Path, "window-profile"), script,
            deterministicPhysics: true, UiRoot.PortraitReference, keepLog: false));
        var capture = new WindowScreenCapture();
        using (var trace = options.Run.Trace is null ? null : new StreamWriter(options.Run.Trace, false) { NewLine = "\n" })
        {
            var game = simulation.Run(() =>
            {
                host.Context.ScreenCapture = capture;
                var cue = new HapticCue(host.Context.HapticsRecorder);
                host.Context.Haptics.Output = cue;
                return new GameSimulation(options, host, new WindowInputSource(), script, cue, capture, trace);
            });
            RenderFrame[] frames = [new RenderFrame(), new RenderFrame()];
            var input = new FrameInput { Width = width, Height = height, DeltaTime = 1f / 60f };
            var more = true;
            for (var n = 1; more; n++)
            {
                input.FrameCount = n;
                input.Paused = n >= pauseFrom && n < pauseTo;
                var frame = frames[n % 2];
                simulation.Begin(() => more = game.Step(input, frame));
                simulation.End();
                if (frame.Screenshots.Length > 0) played.Shots.Add((n, frame.Screenshots.ToArray()));
            }
            played.Problem = game.Problem;
        }
        simulation.Run(host.Dispose);
        return played;
    }

    string HeadlessTrace(int frames)
    {
        System.IO.File.WriteAllText(File("script.json"), Script);
        var trace = File("headless.jsonl");
        var code = CommandLine.Run(["run", "--level", "4", "--seed", "1", "--input", File("script.json"), "--frames", $"{frames}",
            "--profile", Path.Combine(_folder.Path, "headless-profile"), "--trace", trace], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        return System.IO.File.ReadAllText(trace);
    }

    string[] WindowArgs(int frames, params string[] more) =>
        ["--level", "4", "--seed", "1", "--input", File("script.json"), "--frames", $"{frames}", "--trace", File("window.jsonl"), .. more];

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 130)] // a pause in the middle of the second stroke holds the script where it is
    public void A_scripted_window_writes_the_headless_trace_byte_for_byte(int pauseFrom, int pauseTo)
    {
        var expected = HeadlessTrace(400);

        var played = PlayScripted(WindowArgs(400), pauseFrom, pauseTo);

        Assert.Null(played.Problem);
        Assert.Equal(expected, System.IO.File.ReadAllText(File("window.jsonl")));
    }

    // A player's hand in window pixels: a curved drag, a click quicker than a frame, a drag off the window's edge.
    static PointerState Hand(int frame, int width, int height)
    {
        if (frame is >= 30 and <= 110)
        {
            var a = (frame - 30) / 80.0;
            return new PointerState(true, frame == 30 ? 1 : 0,
                new System.Numerics.Vector2((float)(width * (0.5 + 0.37 * Math.Sin(a * 5.1))), (float)(height * (0.8 + 0.05 * Math.Cos(a * 3.7)))));
        }
        if (frame == 111) return new PointerState(false, 1, new System.Numerics.Vector2(width * 0.61f, height * 0.77f));
        if (frame == 140) return new PointerState(false, 2, new System.Numerics.Vector2(width * 0.3f, height * 0.82f));
        if (frame is >= 160 and <= 220)
            return new PointerState(true, frame == 160 ? 1 : 0, new System.Numerics.Vector2(width * (0.7f + (frame - 160) * 0.01f), height * 0.85f + (frame % 7) * 0.37f));
        return new PointerState(false, frame == 221 ? 1 : 0, new System.Numerics.Vector2(width * 0.9f, height * 0.9f));
    }

    [Theory]
    [InlineData(540, 960, 0, 0)]
    [InlineData(613, 877, 90, 120)] // another window size, and a pause the recording leaves out
    public void A_recorded_players_run_replays_headless_and_in_the_window_to_its_own_trace(int width, int height, int pauseFrom, int pauseTo)
    {
        var recording = File("recorded.json");
        var options = PlayOptions.Parse(["--level", "4", "--seed", "1", "--frames", "400", "--record", recording, "--trace", File("recorded.jsonl")],
            out var error) ?? throw new InvalidOperationException(error);
        Assert.False(options.StartsOnTitle);
        Assert.True(options.PlaysInScratchProfile);
        using (var simulation = new SimulationThread())
        {
            var pointer = new WindowInputSource();
            var host = simulation.Run(() => options.Run.CreateGame(Path.Combine(_folder.Path, "recorded-profile"), pointer,
                deterministicPhysics: options.StepsFixedFrames, UiRoot.PortraitReference, keepLog: false));
            GameSimulation game;
            using (var trace = new StreamWriter(options.Run.Trace!, false) { NewLine = "\n" })
            {
                game = simulation.Run(() => new GameSimulation(options, host, pointer, null, new HapticCue(host.Context.HapticsRecorder),
                    new WindowScreenCapture(), trace));
                var input = new FrameInput { Width = width, Height = height, DeltaTime = 1f / 50f };
                var frame = new RenderFrame();
                var more = true;
                for (int n = 1, handFrame = 0; more; n++)
                {
                    input.FrameCount = n;
                    input.Paused = n >= pauseFrom && n < pauseTo;
                    if (!input.Paused) handFrame++;
                    input.Pointer = Hand(handFrame, width, height);
                    simulation.Begin(() => more = game.Step(input, frame));
                    simulation.End();
                }
            }
            game.Recorder!.Save(recording);
            simulation.Run(host.Dispose);
        }
        var recorded = System.IO.File.ReadAllText(File("recorded.jsonl"));
        Assert.Contains("SpawnEvent", recorded);
        var script = InputScript.Load(recording);
        Assert.Equal(new System.Numerics.Vector2(width, height), script.Screen);
        Assert.Equal([(30, 110), (140, 140), (160, 221 - 1)], script.Strokes.Select(s => (s.From, s.To)));

        var headless = File("replayed.jsonl");
        var code = CommandLine.Run(["run", "--level", "4", "--seed", "1", "--input", recording, "--frames", "400",
            "--profile", Path.Combine(_folder.Path, "replay-profile"), "--trace", headless], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        Assert.Equal(recorded, System.IO.File.ReadAllText(headless));

        var played = PlayScripted(["--level", "4", "--seed", "1", "--input", recording, "--frames", "400", "--trace", File("window.jsonl")],
            width: width, height: height);
        Assert.Null(played.Problem);
        Assert.Equal(recorded, System.IO.File.ReadAllText(File("window.jsonl")));
    }

    static bool Says(RenderFrame frame, string words)
    {
        foreach (var item in frame.Overlay)
            if (item.Kind == OverlayKind.Text && frame.TextOf(item.Text).ToString().Contains(words, StringComparison.Ordinal)) return true;
        return false;
    }

    [Fact]
    public void A_watched_window_shows_why_a_save_was_refused_over_the_last_good_game_and_plays_the_next_good_save_wired_as_the_first()
    {
        var shipped = System.IO.File.ReadAllText(Path.Combine(Path.GetDirectoryName(CommandLine.FindDefaultScene()!)!, "levels", "level01.json"));
        var level = File("level.json");
        System.IO.File.WriteAllText(level, shipped);
        var options = PlayOptions.Parse(["--level", level, "--watch"], out var error) ?? throw new InvalidOperationException(error);
        using var simulation = new SimulationThread();
        var pointer = new WindowInputSource();
        Func<GameHost> create = () => options.Run.CreateGame(Path.Combine(_folder.Path, "watched-profile"), pointer, deterministicPhysics: false,
            UiRoot.PortraitReference, keepLog: false);
        var first = simulation.Run(create);
        using var watch = simulation.Run(() => new WatchedGame(first, create, [level], TimeSpan.FromMilliseconds(50)));
        var wired = new List<GameHost>();
        HapticCue Wire(GameHost host)
        {
            wired.Add(host);
            return new HapticCue(host.Context.HapticsRecorder);
        }
        var game = simulation.Run(() =>
        {
            var simulated = new GameSimulation(options, first, pointer, null, Wire(first), new WindowScreenCapture(), null);
            simulated.Follow(watch, Wire);
            return simulated;
        });
        var input = new FrameInput { Width = 540, Height = 960, DeltaTime = 1f / 60f };
        var frame = new RenderFrame();
        bool StepUntil(Func<bool> done)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            while (System.Diagnostics.Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(10))
            {
                var more = false;
                simulation.Begin(() => more = game.Step(input, frame));
                simulation.End();
                Assert.True(more);
                if (done()) return true;
                Thread.Sleep(5);
            }
            return false;
        }

        System.IO.File.WriteAllText(level, shipped.Replace("\"Track\"", "\"Track\", \"colour\": 5"));
        Assert.True(StepUntil(() => Says(frame, "not reloaded: ")), "the refused save is not shown");
        Assert.True(Says(frame, "level.json"));
        Assert.Same(first, game.Host);

        System.IO.File.WriteAllText(level + ".new", shipped);
        System.IO.File.Move(level + ".new", level, overwrite: true);
        Assert.True(StepUntil(() => game.Host != first), "the mended save was not played");
        Assert.False(Says(frame, "not reloaded: "));
        Assert.Equal([first, game.Host], wired);
        Assert.True(first.Scene.IsClosed);

        // A game that stopped on its content is held with the reason shown, not closed, until a save mends it.
        var second = game.Host;
        simulation.Run(() => watch.Stop("frame 9: no castle"));
        var heldAt = simulation.Run(() => second.Scene.Time.FrameCount);
        Assert.True(StepUntil(() => Says(frame, "no castle")));
        Assert.Equal(heldAt, simulation.Run(() => second.Scene.Time.FrameCount));
        System.IO.File.WriteAllText(level, shipped);
        Assert.True(StepUntil(() => game.Host != second), "the save after a stop was not played");
        Assert.False(watch.Stopped);
        Assert.True(simulation.Run(() => game.Host.Scene.Time.FrameCount) > 0);
        simulation.Run(game.Host.Dispose);
    }

    [Fact]
    public void Shots_travel_with_the_picture_of_their_frame_and_the_game_capturer_with_the_frame_that_asked()
    {
        System.IO.File.WriteAllText(File("script.json"), Script);

        var played = PlayScripted(WindowArgs(60, "--screenshot", $"40:{File("forty.png")}", "--capture", "50:fifty"), pauseFrom: 10, pauseTo: 20);

        // Ten paused window frames hold the script, so game frame 40 is stepped in window frame 50.
        Assert.Equal(2, played.Shots.Count);
        Assert.Equal(50L, played.Shots[0].WindowFrame);
        Assert.Equal([File("forty.png")], played.Shots[0].Shots);
        Assert.Equal(60L, played.Shots[1].WindowFrame);
        Assert.EndsWith("fifty_540x960.png", Assert.Single(played.Shots[1].Shots));
    }

    [Fact]
    public void A_players_window_hands_its_pause_key_to_the_game_and_carries_the_games_fullscreen_and_quit_requests()
    {
        var options = PlayOptions.Parse(["--profile", Path.Combine(_folder.Path, "player")], out var error) ?? throw new InvalidOperationException(error);
        Assert.True(options.StartsOnTitle);
        using var simulation = new SimulationThread();
        var pointer = new WindowInputSource();
        var host = simulation.Run(() => options.Run.CreateGame(options.Run.Profile!, pointer, deterministicPhysics: false,
            UiRoot.PortraitReference, keepLog: false, startsOnTitle: true));
        var game = simulation.Run(() => new GameSimulation(options, host, pointer, null, new HapticCue(host.Context.HapticsRecorder),
            new WindowScreenCapture(), null));
        var input = new FrameInput { Width = 540, Height = 960, DeltaTime = 1f / 60f };
        var frame = new RenderFrame();
        bool Step()
        {
            var more = false;
            simulation.Begin(() => more = game.Step(input, frame));
            simulation.End();
            input.PauseKeyPresses = 0;
            return more;
        }
        T OnGame<T>(Func<T> read) => simulation.Run(read);
        UiButton Button(string screen, string name) => (UiButton)host.Context.Ui.Find(screen)!.Find(name)!;
        SketchSquad.Game.UI.ScreenController.Screen Current() => OnGame(() => host.Scene.FindFirst<SketchSquad.Game.UI.ScreenController>()!.Current);

        for (var n = 0; n < 40; n++) Assert.True(Step());
        Assert.Equal(SketchSquad.Game.UI.ScreenController.Screen.Title, Current());
        OnGame(() => { Button("TitleScreen", "ContinueButton").Click(); return true; });
        input.PauseKeyPresses = 1;
        Step();
        Assert.Equal(SketchSquad.Game.UI.ScreenController.Screen.Pause, Current());
        Assert.Equal(0f, OnGame(() => host.Scene.Time.TimeScale));

        OnGame(() => { Button("PauseScreen", "SettingsButton").Click(); host.Scene.FindFirst<SketchSquad.Game.UI.SettingsScreen>()!.FullscreenToggle.IsOn = true; return true; });
        Step();
        Assert.True(frame.FullscreenRequest);
        Step();
        Assert.Null(frame.FullscreenRequest);

        OnGame(() => { Button("SettingsScreen", "BackButton").Click(); Button("PauseScreen", "QuitToTitleButton").Click(); Button("TitleScreen", "QuitButton").Click(); return true; });
        Assert.False(Step());
        simulation.Run(host.Dispose);
    }
}
