using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Content;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.UI;
using SketchSquad.Host;
using SketchSquad.Runtime.Input;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.Tests.Game;

/// <summary>
/// The shipped scene with the shipped level layouts, headless, on a portrait screen. Holds a scripted pointer and
/// collects every event name with its frame.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public static readonly Vector2 ScreenSize = new(540, 960);

    static readonly string[] ShippedLevels = [.. Enumerable.Range(1, 25).Select(n => $"level{n:00}.json")];

    /// <summary>
    /// Six small layouts kept with the tests (content/levels/classic), each made to show one whole-level behaviour
    /// with a known stroke: an open lane and a fence, hazards on the left, gates and enemies on either side.
    /// </summary>
    public static readonly string[] Classic = [.. Enumerable.Range(1, 6).Select(n => $"classic/level{n:00}.json")];

    readonly TestProfile? _ownedProfile;

    public ShippedGame(int seed = 1, TestProfile? profile = null, int startLevel = -1, bool startsOnTitle = false, params string[] levels)
        : this(ContentFiles.Shipped("scene.json"), [.. (levels.Length > 0 ? levels : ShippedLevels).Select(f => ContentFiles.Shipped("levels/" + f))], seed, profile, startLevel, startsOnTitle)
    {
    }

    /// <summary>Any scene file with the given layout files, in place of the shipped ones.</summary>
    public ShippedGame(string sceneFile, string[] levelFiles, int seed = 1, TestProfile? profile = null, int startLevel = -1, bool startsOnTitle = false)
    {
        if (profile is null) profile = _ownedProfile = new TestProfile();
        Profile = profile;
        Pointer = new ScriptedInputSource(ScreenSize);
        Host = new GameHost(new GameHostOptions { Profile = profile.Path, Input = Pointer, ScreenSize = ScreenSize, Seed = seed, StartsOnTitle = startsOnTitle });
        Host.Context.Events.Raised += (frame, name) => Events.Add((frame, name));
        // The level manager reads the stored level when the scene is built.
        if (startLevel >= 0) Host.Context.Settings.SetInt(LevelManager.CurrentLevelKey, startLevel);
        Host.LoadScene(sceneFile, levelFiles);
    }

    public TestProfile Profile { get; }
    public GameHost Host { get; }
    public ScriptedInputSource Pointer { get; }
    public List<(int Frame, string Name)> Events { get; } = new();
    public EntityManager Entities => Host.Entities;
    public int Frame => Host.Scene.Time.FrameCount;
    public GameState State => GameManager.Instance!.CurrentGameState;
    public LevelManager Levels => LevelManager.Instance!;
    public UIController UI => UIController.Instance!;
    public int Soldiers => Count<SoldierTag>();
    public int StoredLevel => Host.Context.Settings.GetInt(LevelManager.CurrentLevelKey, 0);

    public int Count<T>() where T : unmanaged => Entities.Query().WithAll<T>().Build().Count;

    public int CountOf(string name) => Events.Count(e => e.Name == name);

    public int FirstFrameOf(string name) => Events.First(e => e.Name == name).Frame;

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public void StepUntil(Func<bool> done, int limit, string what)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return;
            Host.Step();
        }
        if (!done()) throw new Xunit.Sdk.XunitException($"{what} not reached by frame {Frame}; state {State}, soldiers {Soldiers}");
    }

    /// <summary>A screen point in the draw zone at a share of the screen's width and height.</summary>
    public static Vector2 At(float x, float y) => new(ScreenSize.X * x, ScreenSize.Y * y);

    /// <summary>Presses and releases over the centre of an element, one frame each.</summary>
    public void Click(UiElement element)
    {
        var centre = element.Rect.Center;
        Pointer.Press(centre);
        Host.Step();
        Pointer.Release();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        _ownedProfile?.Dispose();
    }
}
