using SketchSquad.Game.Content;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;

namespace SketchSquad.Game.Tests.Content;

public class InvalidContentTests
{
    const string S = ContentLoaderTests.Scene;
    const string L = ContentLoaderTests.Layout;

    // file to break ("scene" or "level"), text to replace, replacement, the message after "<file>: ".
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "scene", "\"LevelLoader\", \"_levelContainer\"", "\"LevelLoadr\", \"_levelContainer\"",
            "Managers/Loader: components[0].type: expected a known component type, found 'LevelLoadr'" },
        { "scene", "\"_fixedLevelIndex\": -1", "\"_fixedLevel\": -1",
            "Managers/Provider: LevelDataProvider._fixedLevel: expected a field of LevelDataProvider, found none of that name" },
        { "scene", "\"_fixedLevelIndex\": -1", "\"_fixedLevelIndex\": \"off\"",
            "Managers/Provider: LevelDataProvider._fixedLevelIndex: expected an integer, found \"off\"" },
        { "scene", "\"_fixedLevelIndex\": -1", "\"_fixedLevelIndex\": 1.5",
            "Managers/Provider: LevelDataProvider._fixedLevelIndex: expected an integer, found 1.5" },
        { "scene", "\"_levelContainer\": \"Container\"", "\"_levelContainer\": \"Containr\"",
            "Managers/Loader: LevelLoader._levelContainer: expected a reference to an object (a path or #id), found 'Containr', which names no object" },
        { "scene", "\"Value\": \"#soldier\"", "\"Value\": \"#nobody\"",
            "SoldierPrefab: SoldierPrefabAuthoring.Value: expected a reference to an object (a path or #id), found '#nobody', which names no object" },
        { "scene", "\"Value\": \"#soldier\"", "\"Value\": 3",
            "SoldierPrefab: SoldierPrefabAuthoring.Value: expected a reference to an object (a path or #id) or null, found 3" },
        { "scene", "{ \"name\": \"Container\" }", "{ \"name\": \"Container\", \"id\": \"soldier\" }",
            "Soldier: id: expected an id used once in the file, found 'soldier' already used by Container" },
        { "scene", "\"_fixedLevelIndex\": -1", "\"_fixedLevelIndex\": -1, \"_levelData\": []",
            "Managers/Provider: LevelDataProvider._levelData: expected no value (the scene's levels fill it), found one" },
        { "scene", "{ \"type\": \"LevelDataProvider\", \"_fixedLevelIndex\": -1 }", "{ \"type\": \"WallTagAuthoring\" }",
            "(scene): objects: expected one object with a LevelDataProvider to receive the level list, found 0" },
        { "scene", "\"levels\": [ \"level.json\" ]", "\"levels\": [ ]",
            "(scene): levels: expected a list of at least one level layout file, found [ ]" },
        { "scene", "\"levels\": [ \"level.json\" ]", "\"levels\": \"level.json\"",
            "(scene): levels: expected a list of at least one level layout file, found \"level.json\"" },
        { "scene", "\"colour\": \"#2f6fdf\"", "\"colour\": \"blue\"",
            "Soldier: visual.colour: expected a colour \"#rrggbb\", found \"blue\"" },
        { "scene", "\"kind\": \"Capsule\"", "\"kind\": \"Cone\"",
            "Soldier: visual.kind: expected one of None, Box, Sphere, Capsule, Cylinder, Plane, found \"Cone\"" },
        { "scene", "\"size\": [0.25, 1, 0]", "\"size\": [0.25, 0.4, 0]",
            "Soldier: collider.size: expected a positive radius and a height of at least twice the radius, found [0.25, 0.4, 0]" },
        { "scene", "\"mass\": 1", "\"mass\": 0",
            "Soldier: collider.body.mass: expected a mass above zero, found 0" },
        { "scene", "\"fontSize\": 40", "\"fontSize\": 40, \"colour\": 5",
            "ui HUD/Count: colour: expected a colour \"#rrggbb\", found 5" },
        { "scene", "\"fontSize\": 40", "\"fontSize\": 40, \"wrap\": true",
            "ui HUD/Count: wrap: expected a settable property of Text, found none of that name" },
        { "scene", "\"type\": \"Text\"", "\"type\": \"Label\"",
            "ui HUD/Count: type: expected one of Element, Panel, Text, Button, Toggle, Slider, found \"Label\"" },
        { "scene", "\"name\": \"Container\"", "\"nam\": \"Container\"",
            "(scene): name: expected a non-empty name on every object, found none" },
        { "scene", "\"ui\":", "\"overlay\":",
            "(scene): overlay: expected one of the keys objects, templates, ui, levels, found overlay" },
        { "scene", "\"convert\": \"destroy\"", "\"convert\": \"yes\"",
            "SoldierPrefab: convert: expected one of none, destroy, keep, found \"yes\"" },
        { "level", "\"_castle\": \"Castle\"", "\"_castle\": \"Wall/Castle\"",
            "Level: LevelEnvironment._castle: expected a reference to an object (a path or #id), found 'Wall/Castle', which names no object" },
        { "level", "\"_castle\": \"Castle\"", "\"_castle\": \"Castle\", \"_waitDelay\": true",
            "Level: LevelEnvironment._waitDelay: expected a number, found true" },
        { "level", "\"_castle\": \"Castle\"", "\"_castle\": \"Castle\", \"_theme\": \"Jungle\"",
            "Level: LevelEnvironment._theme: expected one of Meadow, Desert, Snow, Dusk, found \"Jungle\"" },
        { "level", "{ \"type\": \"LevelEnvironment\", \"_waitDelay\": 2, \"_castle\": \"Castle\", \"_cameraNewTransform\": null }", "{ \"type\": \"CastleTagAuthoring\" }",
            "Level: components: expected a LevelEnvironment on the layout's root, found none" },
        { "scene", "\"LevelLoader\", \"_levelContainer\": \"Container\"", "\"LevelLoader\"",
            "Managers/Loader: LevelLoader._levelContainer: expected a reference (a path, #id, or null to leave it empty), found none" },
        { "level", "\"rotation\": [0, 90, 0]", "\"rotation\": [0, 90]",
            "Level/Wall: rotation: expected [x, y, z], found [0, 90]" },
        { "level", "\"shape\": \"Box\", \"size\": [1, 2, 10]", "\"shape\": \"Box\", \"size\": [1, 2, 10], \"solid\": true",
            "Level/Wall: collider.solid: expected one of shape, size, offset, trigger, belongsTo, collidesWith, groupIndex, body, found solid" },
        // Numbers the physics or the rules cannot carry.
        { "level", "\"rotation\": [0, 90, 0]", "\"rotation\": [0, 90, 0], \"scale\": [1e30, 1, 1]",
            "Level/Wall: scale: expected numbers from 0.001 to 1000, found [1E+30, 1, 1]" },
        { "level", "\"rotation\": [0, 90, 0]", "\"rotation\": [0, 90, 0], \"scale\": [1, 1e-30, 1]",
            "Level/Wall: scale: expected numbers from 0.001 to 1000, found [1, 1E-30, 1]" },
        { "level", "\"size\": [1, 2, 10]", "\"size\": [3.4e38, 2, 10]",
            "Level/Wall: collider.size: expected sizes from 0.01 to 10000 m once scaled, found [3.4E+38, 2, 10]" },
        { "level", "\"position\": [0, 1, 40]", "\"position\": [0, 1, 1e6]",
            "Level/Gate: position: expected numbers from -100000 to 100000, found [0, 1, 1000000]" },
        { "level", "\"_factor\": 3", "\"_factor\": 1000",
            "Level/Gate: MultiplierController._factor: expected a whole number from 0 to 100, found 1000" },
        { "level", "\"_waitDelay\": 2", "\"_waitDelay\": -1",
            "Level: LevelEnvironment._waitDelay: expected a number from 0 to 600, found -1" },
        { "level", "{ \"type\": \"CastleTagAuthoring\" }", "{ \"type\": \"CastleTagAuthoring\" }, { \"type\": \"EnemySpawnPointController\", \"width\": 1000, \"height\": 2, \"radius\": 2 }",
            "Level/Castle: EnemySpawnPointController.width: expected a whole number from 0 to 50, found 1000" },
        { "level", "{ \"name\": \"Castle\"", string.Concat(Enumerable.Range(0, 5).Select(i =>
                $"{{ \"name\": \"Block{i}\", \"components\": [ {{ \"type\": \"EnemySpawnPointController\", \"width\": 50, \"height\": 50, \"radius\": 2 }} ] }}, ")) + "{ \"name\": \"Castle\"",
            "Level/Block4: EnemySpawnPointController.width: expected enemy grids of at most 10000 enemies in all in a layout, found 12500 by here" },
        { "scene", "\"fontSize\": 40", "\"fontSize\": 1e30", "ui HUD/Count: fontSize: expected a number from 1 to 500, found 1E+30" },
        { "scene", "\"mass\": 1", "\"mass\": 1e9",
            "Soldier: collider.body.mass: expected a mass from 0.001 to 100000, found 1E+09" },
        // Rules that keep a level finite.
        { "level", "{ \"type\": \"MultiplierController\", \"_factor\": 3 }", "{ \"type\": \"DividerComponentAuthoring\", \"factor\": 2, \"dividerEntity\": \"Wall\" }",
            "Level/Gate: DividerComponentAuthoring.dividerEntity: expected the gate object itself ('Level/Gate'), found 'Level/Wall'" },
        { "level", "{ \"name\": \"Castle\"", "{ \"name\": \"Gate2\", \"position\": [2, 1, 40.2], \"convert\": \"keep\", \"collider\": { \"shape\": \"Box\", \"size\": [8, 2, 0.5], \"trigger\": true }, \"components\": [ { \"type\": \"MultiplierController\", \"_factor\": 2 } ] }, { \"name\": \"Castle\"",
            "Level/Gate2: collider: expected a multiplier gate clear of every other multiplier gate, found it overlaps 'Level/Gate'" },
        { "level", "\"FinishLineTagAuthoring\"", "\"WallTagAuthoring\"",
            "Level: children: expected a finish line: an object with FinishLineTagAuthoring, a trigger collider and convert set, found none" },
        { "level", "\"FinishTriggerTagAuthoring\"", "\"WallTagAuthoring\"",
            "Level: children: expected a finish trigger: an object with FinishTriggerTagAuthoring, a trigger collider and convert set, found none" },
    };

    // The shipped scene, with one text replaced: text to replace, replacement, the message after "<scene file>: ".
    public static TheoryData<string, string, string> ShippedSceneCases => new()
    {
        { "\"speed\": 10", "\"speed\": 1e38", "CameraRig: CameraMover.speed: expected a number from 0 to 200, found 1E+38" },
        { "\"speed\": 10", "\"speed\": -1e38", "CameraRig: CameraMover.speed: expected a number from 0 to 200, found -1E+38" },
        { "{ \"type\": \"SoldierCounter\" }", "{ \"type\": \"WallTagAuthoring\" }",
            "(scene): objects: expected an object with SoldierCounter (every manager of a playable scene), found none" },
        { "\"_levelLoader\": \"Managers/LevelLoader\", \"_levelDataProvider\": \"Managers/LevelDataProvider\"", "\"_levelLoader\": null, \"_levelDataProvider\": null",
            "(scene): objects: expected an object with LevelManager (every manager of a playable scene), found none" },
        { "\"_overlapRadius\": 0.18", "\"_overlapRadius\": 0", "Managers/SpawnInputManager: SpawnInputManager._overlapRadius: expected a number from 0.01 to 10, found 0" },
    };

    [Fact]
    public void The_spawner_takes_its_finish_material_from_the_scene()
    {
        using var files = new ContentFiles();
        using var profile = new TestProfile();
        string scene = files.Write("scene.json", File.ReadAllText(ContentFiles.Shipped("scene.json"))
            .Replace("\"_jumpImpulse\": 8", "\"_jumpImpulse\": 8, \"_soldierOnFinishMaterial\": { \"friction\": 0.4, \"bounciness\": 0.1 }"));
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });

        host.LoadScene(scene, [ContentFiles.Shipped("levels/level01.json")]);

        Assert.Equal(0.4f, SketchSquad.Game.Input.SoldierSpawner.Instance!.SoldierOnFinishMaterial.friction);
    }

    [Theory]
    [MemberData(nameof(ShippedSceneCases))]
    public void A_faulty_shipped_scene_is_refused_naming_the_scene_file(string find, string replace, string message)
    {
        using var files = new ContentFiles();
        foreach (var level in Directory.GetFiles(Path.GetDirectoryName(ContentFiles.Shipped("levels/level01.json"))!))
            files.Write("levels/" + Path.GetFileName(level), File.ReadAllText(level));
        string text = Replace(File.ReadAllText(ContentFiles.Shipped("scene.json")), find, replace);
        // A manager taken out whole: its object stays, with nothing on it.
        if (replace.StartsWith("\"_levelLoader\": null", StringComparison.Ordinal))
            text = text.Replace("{ \"type\": \"LevelManager\", \"_levelLoader\": null, \"_levelDataProvider\": null }", "");
        string scene = files.Write("scene.json", text);

        var fault = Assert.Throws<ContentException>(() => ContentLoader.Validate(scene));

        Assert.Equal(scene + ": " + message, fault.Message);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_faulty_file_is_refused_with_one_message_and_nothing_is_built(string which, string find, string replace, string message)
    {
        using var files = new ContentFiles();
        using var profile = new TestProfile();
        string scene = files.Write("scene.json", which == "scene" ? Replace(S, find, replace) : S);
        string level = files.Write("level.json", which == "level" ? Replace(L, find, replace) : L);
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });

        var fault = Assert.Throws<ContentException>(() => host.LoadScene(scene));

        Assert.Equal((which == "scene" ? scene : level) + ": " + message, fault.Message);
        Assert.Empty(host.Scene.Objects);
        Assert.Empty(host.Context.Ui.Children);
        Assert.Empty(EntityConversion.Of(host.Context).TemplateHolder.Transform.Children);
        Assert.Equal(CommandLine.InvalidContent, CommandLine.Run(["validate", scene], new StringWriter(), new StringWriter()));
    }

    // What the file is, and the message after "<file>: (file): ". Nothing here may hang or fill the memory.
    public static TheoryData<string, string> FileFaults => new()
    {
        { "syntax", "JSON: expected valid JSON, found an error (',' is an invalid start of a property name. Expected a '\"') at line 3, column 20" },
        { "cut short", "JSON: expected valid JSON, found an error (Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed) at line 2, column 15" },
        { "deep", "JSON: expected valid JSON, found objects and lists nested deeper than 64 levels at line 1, column 65" },
        { "oversize", "file: expected a regular file of at most 4 MB, found 4.1 MB" },
        { "device", "file: expected a regular file of at most 4 MB, found an empty file, or a device or pipe" },
        { "empty", "file: expected a regular file of at most 4 MB, found an empty file, or a device or pipe" },
        { "folder", "file: expected a regular file of at most 4 MB, found a folder" },
    };

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void A_file_that_cannot_be_content_says_why(string kind, string message)
    {
        using var files = new ContentFiles();
        string file = kind switch
        {
            "syntax" => files.Write("scene.json", "{\n  \"objects\": [\n    { \"name\": \"A\" ,, }\n  ]\n}"),
            "cut short" => files.Write("scene.json", "{\n  \"objects\": ["),
            "deep" => files.Write("scene.json", new string('[', 65) + new string(']', 65)),
            "oversize" => files.Write("scene.json", "{}" + new string(' ', 4_300_000)),
            "device" => "/dev/zero",
            "empty" => files.Write("scene.json", ""),
            "folder" => files.Folder,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        var error = new StringWriter();

        Assert.Equal(CommandLine.InvalidContent, CommandLine.Run(["validate", file], new StringWriter(), error));

        Assert.Equal($"sketchsquad: {file}: (file): {message}", error.ToString().TrimEnd());
    }

    [Fact]
    public void A_device_listed_as_a_level_is_refused_by_name()
    {
        using var files = new ContentFiles();
        string scene = files.Write("scene.json", Replace(S, "\"levels\": [ \"level.json\" ]", "\"levels\": [ \"/dev/zero\" ]"));

        var fault = Assert.Throws<ContentException>(() => ContentLoader.Validate(scene));

        Assert.Equal("/dev/zero: (file): file: expected a regular file of at most 4 MB, found an empty file, or a device or pipe", fault.Message);
    }

    [Fact]
    public void A_missing_layout_file_is_named()
    {
        using var files = new ContentFiles();
        string scene = files.Write("scene.json", S);
        string level = Path.Combine(files.Folder, "level.json");

        var fault = Assert.Throws<ContentException>(() => ContentLoader.Validate(scene));

        Assert.Equal($"{level}: (file): file: expected a regular file of at most 4 MB, found no file", fault.Message);
    }

    static string Replace(string text, string find, string replace)
    {
        Assert.Contains(find, text);
        return text.Replace(find, replace);
    }
}
