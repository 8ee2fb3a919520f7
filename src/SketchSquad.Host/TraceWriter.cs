using System.Text;
using System.Text.Json;
using SketchSquad.Entities;
using SketchSquad.Game;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Host;

/// <summary>One JSON line per frame: frame, state, soldiers, enemies, rigZ, level and the frame's event names.</summary>
public sealed class TraceWriter
{
    readonly GameHost _host;
    readonly EntityQuery _soldiers;
    readonly EntityQuery _enemies;
    readonly MemoryStream _buffer = new();

    public TraceWriter(GameHost host)
    {
        _host = host;
        _soldiers = host.Entities.Query().WithAll<SoldierTag>().Build();
        _enemies = host.Entities.Query().WithAll<EnemyTag>().Build();
    }

    public int SoldierCount => _soldiers.Count;

    /// <summary>The line for the frame that has just run, without the line break.</summary>
    public string Line()
    {
        var context = _host.Context;
        _buffer.SetLength(0);
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", _host.Scene.Time.FrameCount);
            json.WriteString("state", (GameManager.In(context)?.CurrentGameState ?? GameState.Waiting).ToString());
            json.WriteNumber("soldiers", _soldiers.Count);
            json.WriteNumber("enemies", _enemies.Count);
            json.WriteNumber("rigZ", CameraMover.In(context) is { } rig ? rig.Transform.Position.Z : 0f);
            json.WriteNumber("level", LevelManager.In(context)?.CurrentLevelIndex ?? 0);
            json.WriteStartArray("events");
            foreach (var name in context.Events.Names) json.WriteStringValue(name);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length);
    }
}
