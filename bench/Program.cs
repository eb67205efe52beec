using System.Reflection;
using Bench;

// Runs every benchmark whose name contains the first argument (all when none is given).
string filter = args.Length > 0 ? args[0] : "";
var report = new BenchReport();
var benches = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Where(b => b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
if (benches.Count == 0)
{
    Console.Error.WriteLine($"No benchmark matches '{filter}'.");
    return 2;
}
foreach (var b in benches)
{
    Console.WriteLine($"== {b.Name}");
    b.Run(report);
}
return 0;
