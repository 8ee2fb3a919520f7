using System.Reflection;
using SketchSquad.Bench;

var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Contains("--list") || args.Contains("--help"))
{
    Console.WriteLine("usage: SketchSquad.Bench [NAME...]   (no name runs every benchmark)");
    foreach (var b in all) Console.WriteLine($"  {b.Name}");
    return 0;
}

var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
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
return 0;
