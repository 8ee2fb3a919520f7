namespace SketchSquad.Runtime.Platform;

/// <summary>The system clipboard's text; the desktop window implements it.</summary>
public interface IClipboard
{
    void SetText(string text);

    string GetText();
}
