using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Content;

/// <summary>An authoring component whose fields name object templates that must be converted too.</summary>
public interface ITemplateReferences
{
    /// <summary>Appends, in field order, every referenced object that is a template (not an object of the scene).</summary>
    void DeclareReferencedTemplates(List<SceneObject> templates, ConversionContext conversion);
}
