
namespace SketchSquad.Game.Input;

public static class PointerHelper
{
    /// <summary>Whether the first finger on the touch screen is over a UI element; false while no finger is down.</summary>
    public static bool IsPointerOverGameObject()
    {
        var context = GameContext.CurrentOrNull;
        if (context is null) return false;
        var input = context.Scene.Input;
        if (input.Touches.Count == 0) return false;
        return context.EventSystem.IsOverAnyElement(input.Touches[0].Position);
    }
}
