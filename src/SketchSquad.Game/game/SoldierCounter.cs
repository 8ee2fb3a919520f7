using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.UI;

namespace SketchSquad.Game;

/// <summary>
/// Counts the soldiers every second frame, shows the number, and ends a level that has run out of soldiers: lost
/// while started, complete once the soldiers at the finish are gone.
/// </summary>
/// <remarks>
/// The count runs in the after step, once every per-frame step and the entity world have run: a soldier drawn in
/// the frame the level starts is already there, whichever of the start press, the spawn input and this counter
/// steps first.
/// </remarks>
public sealed class SoldierCounter : SingletonMB<SoldierCounter>
{
    GameManager? _gameManager;
    UIController? _uiController;
    EntityQuery? _soldierCountQuery;
    EntityQuery? _soldierQuery;

    public event Action? GameOverEvent;
    public event Action? GameCompletedEvent;

    /// <summary>The soldiers that exist now, marked for destruction or jumping included; templates never.</summary>
    public int GetSoldierCount => SoldierCountQuery.Count;

    protected override void OnSceneStart()
    {
        _gameManager = GameManager.Instance;
        _uiController = UIController.Instance;
        _soldierCountQuery = Entities.Query().WithAll<SoldierTag>().Build();
    }

    protected override void OnAfterStep()
    {
        if ((Time.FrameCount & 1) == 1) return;
        int count = GetSoldierCount;
        UpdateSoldierCount(count);

        var gameManager = GameManagerRef;
        if (gameManager.CurrentGameState == GameState.CompletedOnGates)
        {
            if (count != 0) return;
            gameManager.CurrentGameState = GameState.Completed;
            Context.Events.Record(nameof(GameCompletedEvent));
            GameCompletedEvent?.Invoke();
        }
        else if (gameManager.CurrentGameState == GameState.Started)
        {
            DetectGameOver(count);
        }
    }

    public void UpdateSoldierCount(int soldierCount) =>
        (_uiController ?? throw new InvalidOperationException("no UIController in the scene")).SetSoldierTextCount(soldierCount);

    internal void DetectGameOver(int soldierCount)
    {
        if (soldierCount != 0) return;
        GameManagerRef.CurrentGameState = GameState.Failed;
        Context.Events.Record(nameof(GameOverEvent));
        GameOverEvent?.Invoke();
    }

    /// <summary>Destroys every soldier at once, marked ones too; the soldier template is never matched.</summary>
    public void Reset()
    {
        _soldierQuery = Entities.Query().WithAll<SoldierTag>().Build();
        Entities.DestroyAll(_soldierQuery);
    }

    GameManager GameManagerRef => _gameManager ??= GameManager.Instance ?? throw new InvalidOperationException("no GameManager in the scene");

    EntityQuery SoldierCountQuery => _soldierCountQuery ??= Entities.Query().WithAll<SoldierTag>().Build();

    GameContext Context => GameContext.Of(Scene);

    EntityManager Entities => Context.Entities;
}
