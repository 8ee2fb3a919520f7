namespace SketchSquad.Bench;

/// <summary>A benchmark group found by reflection; `dotnet run --project bench/SketchSquad.Bench -c Release -- NAME` runs one.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(BenchContext context);
}
