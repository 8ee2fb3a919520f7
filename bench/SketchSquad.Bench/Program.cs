using System.Reflection;
using System.Text.RegularExpressions;
using SketchSquad.Bench;

var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    // Numbers in names sort by value: crowd-3000 before crowd-10000.
    .OrderBy(b => Regex.Replace(b.Name, @"\d+", m => m.Value.PadLeft(9, '0')), StringComparer.Ordinal)
    .ToList();

// --check turns a missed goal into a failing exit, for scripts and CI; a plain run only reports it.
bool check = args.Contains("--check");
args = [.. args.Where(a => a != "--check")];

if (args.Contains("--list") || args.Contains("--help"))
{
    Console.WriteLine("usage: SketchSquad.Bench [--check] [NAME...]   (no name runs every benchmark; a NAME also runs NAME-*)");
    Console.WriteLine("       --check exits 1 when a goal is MISSED");
    foreach (var b in all) Console.WriteLine($"  {b.Name}");
    return 0;
}

// "crowd" runs crowd-1000, crowd-3000 and crowd-10000.
bool Chosen(IBenchmark b) => args.Any(a =>
    b.Name.Equals(a, StringComparison.OrdinalIgnoreCase) || b.Name.StartsWith(a + "-", StringComparison.OrdinalIgnoreCase));
var chosen = args.Length == 0 ? all : all.Where(Chosen).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark named {string.Join(", ", args)}; --list shows them");
    return 2;
}

var context = new BenchContext();
foreach (var bench in chosen)
{
    Console.WriteLine($"== {bench.Name}");
    bench.Run(context);
}
if (context.Missed.Count == 0) return 0;
Console.WriteLine($"MISSED {context.Missed.Count} goal(s):");
foreach (var goal in context.Missed) Console.WriteLine($"  {goal.Trim()}");
return check ? 1 : 0;
