using System.Numerics;

namespace SketchSquad.Runtime.UI;

/// <summary>
/// The top of a UI tree: covers the screen, and scales the layout designed for <see cref="ReferenceResolution"/>
/// so that it fits the window whole (the smaller of the two axis ratios).
/// </summary>
public sealed class UiRoot : UiElement
{
    public static readonly Vector2 PortraitReference = new(540f, 960f);

    Vector2 _screenSize;

    public UiRoot(Vector2 screenSize, Vector2? referenceResolution = null) : base("Root")
    {
        ReferenceResolution = referenceResolution ?? PortraitReference;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            throw new ArgumentOutOfRangeException(nameof(referenceResolution), ReferenceResolution, "the reference resolution must be positive");
        SetScreenSize(screenSize);
    }

    public Vector2 ReferenceResolution { get; }
    public Vector2 ScreenSize => _screenSize;

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Called by the window every frame; the layout is redone only when the size changed.</summary>
    public void SetScreenSize(Vector2 screenSize)
    {
        screenSize = Vector2.Max(screenSize, Vector2.Zero);
        if (screenSize == _screenSize && ScaleFactor > 0f) return;
        _screenSize = screenSize;
        ScaleFactor = MathF.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y);
        MarkLayoutDirty();
    }

    private protected override UiRect OwnTopRect(float scale) => new(0f, 0f, _screenSize.X, _screenSize.Y);
}
