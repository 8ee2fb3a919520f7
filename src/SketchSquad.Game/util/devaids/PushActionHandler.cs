namespace SketchSquad.Game.Util;

/// <summary>A hook for notification pushes; the game does nothing with them yet.</summary>
public static class PushActionHandler
{
    public static void HandlePushAction() { }
}
