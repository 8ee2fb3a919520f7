using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Util;

/// <summary>
/// Hands out the three piece materials. The instance is kept per game, like the managers' singletons, so games in
/// one process never share it; a provider created later replaces an earlier one.
/// </summary>
public sealed class MaterialProvider : SceneComponent
{
    public SurfaceMaterial? _pieceDefaultMaterial;
    public SurfaceMaterial? _pieceBurnedMaterial;
    public SurfaceMaterial? _pieceMissedMaterial;

    /// <summary>The provider of the game the calling thread runs, or none.</summary>
    public static MaterialProvider? Instance =>
        GameContext.CurrentOrNull is { } game && game.Singletons.TryGetValue(typeof(MaterialProvider), out var stored)
        && stored is MaterialProvider { IsDestroyed: false } provider ? provider : null;

    public static SurfaceMaterial? PieceDefaultMaterial => Required._pieceDefaultMaterial;
    public static SurfaceMaterial? PieceBurnedMaterial => Required._pieceBurnedMaterial;
    public static SurfaceMaterial? PieceMissedMaterial => Required._pieceMissedMaterial;

    static MaterialProvider Required =>
        Instance ?? throw new InvalidOperationException($"there is no {nameof(MaterialProvider)} in the running game");

    protected override void OnCreated()
    {
        GameContext.Of(Scene).Singletons[typeof(MaterialProvider)] = this;
    }
}
