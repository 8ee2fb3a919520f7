using System.Globalization;
using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>
/// Turns a gate object into a multiplier or divider gate entity. The object stays in the scene for its visuals;
/// the gate's own entity goes into its record so that a soldier's copy of the record names the gate.
/// </summary>
public sealed class MultiplierController : SceneComponent, IEntityAuthoring
{
    public bool isDivider;

    [Setting] int _factor = 2;

    // Public so that a layout may leave them out: the gate then labels its own visual and plays the feedback
    // component on its own object, if it has them.
    public Visual? _factorText;
    public MultiplierAnimController? _animationController;

    /// <summary>The gate's entity once converted; null before.</summary>
    public Entity GateEntity { get; private set; }

    public int Factor
    {
        get => _factor;
        set => _factor = value;
    }

    /// <summary>The 3-D label that shows the factor; set before conversion.</summary>
    public Visual? FactorLabel
    {
        get => _factorText;
        set => _factorText = value;
    }

    /// <summary>The gate's feedback; set before conversion.</summary>
    public MultiplierAnimController? AnimationController
    {
        get => _animationController;
        set => _animationController = value;
    }

    /// <summary>What the gate's label shows: "x2" for a multiplier, "÷3" for a divider.</summary>
    public string FactorText => (isDivider ? "÷" : "x") + _factor.ToString(CultureInfo.InvariantCulture);

    public void Convert(Entity entity, EntityManager manager, ConversionContext conversion)
    {
        // A converted gate always starts its divider cycle at zero; only the plain authoring can start part-way.
        if (isDivider) manager.AddComponent(entity, new DividerComponent(_factor, 0, entity));
        else manager.AddComponent(entity, new MultiplierComponent(_factor, entity));
        GateEntity = entity;
        var label = _factorText ?? Object.Get<Visual>();
        if (label is not null) label.label = FactorText;
        var feedback = _animationController ?? Object.Get<MultiplierAnimController>();
        if (feedback is not null) feedback.entity = entity;
    }
}
