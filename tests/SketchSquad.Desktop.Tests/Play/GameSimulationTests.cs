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
    Played PlayScripted(string[] args, int pauseFrom = 0, int pauseTo = 0)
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
            var input = new FrameInput { Width = 540, Height = 960, DeltaTime = 1f / 60f };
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
