using SketchSquad.Game;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.GameView;

/// <summary>What the props beside the track are.</summary>
enum PropKind { Trees, Rocks, Pines }

/// <summary>The colours and props of a level's world, by the theme its layout names.</summary>
sealed record WorldTheme(Rgba SkyTop, Rgba SkyBottom, Rgba Ground, Rgba Track, Rgba TrackStripe, Rgba Edge,
    Rgba Wall, PropKind Props, Rgba PropTop, Rgba PropBottom)
{
    // Lit colours come out about a third brighter than these in full sun.
    public static readonly WorldTheme Meadow = new(new(70, 150, 235), new(190, 226, 250), new(84, 140, 66), new(150, 144, 136),
        new(132, 126, 118), new(220, 220, 220), new(120, 96, 80), PropKind.Trees, new(56, 126, 56), new(96, 68, 46));

    public static readonly WorldTheme Desert = new(new(236, 150, 84), new(252, 226, 170), new(186, 150, 96), new(170, 156, 134),
        new(152, 138, 116), new(230, 224, 210), new(140, 92, 60), PropKind.Rocks, new(160, 112, 76), new(128, 88, 64));

    public static readonly WorldTheme Snow = new(new(120, 170, 220), new(226, 238, 250), new(200, 208, 222), new(140, 150, 166),
        new(124, 134, 152), new(220, 224, 230), new(90, 106, 130), PropKind.Pines, new(36, 92, 68), new(226, 230, 236));

    public static readonly WorldTheme Dusk = new(new(60, 50, 120), new(240, 140, 120), new(56, 86, 64), new(140, 132, 138),
        new(124, 116, 124), new(230, 196, 140), new(74, 66, 92), PropKind.Rocks, new(96, 88, 106), new(72, 68, 82));

    public static WorldTheme Of(LevelTheme theme) => theme switch
    {
        LevelTheme.Desert => Desert,
        LevelTheme.Snow => Snow,
        LevelTheme.Dusk => Dusk,
        _ => Meadow,
    };
}
