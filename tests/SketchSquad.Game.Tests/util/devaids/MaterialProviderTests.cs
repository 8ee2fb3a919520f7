using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.Util;
using SketchSquad.Host;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Game.Tests.Util;

public class MaterialProviderTests
{
    static readonly SurfaceMaterial Plain = new("plain", Rgba.White);
    static readonly SurfaceMaterial Burned = new("burned", Rgba.Black);

    [Fact]
    public void A_later_provider_replaces_an_earlier_one_within_its_own_game()
    {
        using var profileA = new TestProfile();
        using var profileB = new TestProfile();
        using var gameA = new GameHost(new GameHostOptions { Profile = profileA.Path });
        using var gameB = new GameHost(new GameHostOptions { Profile = profileB.Path });

        gameA.Context.MakeCurrent();
        gameA.Scene.Create("first").Add(new MaterialProvider { _pieceDefaultMaterial = Plain });
        var second = gameA.Scene.Create("second").Add(new MaterialProvider { _pieceDefaultMaterial = Burned, _pieceBurnedMaterial = Burned });
        Assert.Same(second, MaterialProvider.Instance);
        Assert.Same(Burned, MaterialProvider.PieceDefaultMaterial);
        Assert.Same(Burned, MaterialProvider.PieceBurnedMaterial);
        Assert.Null(MaterialProvider.PieceMissedMaterial);

        gameB.Context.MakeCurrent();
        Assert.Null(MaterialProvider.Instance);
        Assert.Throws<InvalidOperationException>(() => MaterialProvider.PieceDefaultMaterial);
    }
}
