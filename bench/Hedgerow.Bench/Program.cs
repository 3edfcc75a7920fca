/*
 * Finds the benchmarks by reflection, runs the chosen ones in name order and prints their figures
 * as one table. Progress and errors go to standard error, so standard output holds just the
 * heading and the table. An unknown name stops the program with code 2 before anything has run.
 */
using System.Globalization;
using Hedgerow.Bench;

// Runs the named benchmarks (all when none are named) and prints one table of figures.
//   dotnet run -c Release --project bench/Hedgerow.Bench -- [--quick] [name ...]
var quick = args.Contains("--quick");
var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.OrdinalIgnoreCase);
// A new benchmark needs no registration, only a concrete class with a public parameterless
// constructor.
var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
if (args.Contains("--list"))
{
    foreach (var b in all) Console.WriteLine(b.Name);
    return 0;
}
var chosen = names.Count == 0 ? all : all.Where(b => names.Contains(b.Name)).ToList();
var unknown = names.Except(all.Select(b => b.Name), StringComparer.OrdinalIgnoreCase).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"Unknown benchmark(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", all.Select(b => b.Name))}");
    return 2;
}

Console.WriteLine($"Hedgerow benchmarks on {Environment.ProcessorCount} cores, .NET {Environment.Version}{(quick ? " (quick)" : "")}");
var rows = new List<(string Bench, BenchResult Result)>();
foreach (var bench in chosen)
{
    Console.Error.WriteLine($"running {bench.Name}...");
    try
    {
        // Rows are added as they are yielded, so figures that came before a failure stay in the
        // table above its FAILED row.
        foreach (var r in bench.Run(new BenchOptions(quick))) rows.Add((bench.Name, r));
    }
    catch (Exception e)
    {
        Console.Error.WriteLine($"{bench.Name} failed: {e}");
        rows.Add((bench.Name, new BenchResult("FAILED: " + e.Message, double.NaN, "")));
    }
}

// The minimum widths, 9 and 6, fit the headings "benchmark" and "figure"; DefaultIfEmpty keeps Max
// from throwing when there are no rows.
int w0 = Math.Max(9, rows.Select(r => r.Bench.Length).DefaultIfEmpty(0).Max());
int w1 = Math.Max(6, rows.Select(r => r.Result.Figure.Length).DefaultIfEmpty(0).Max());
Console.WriteLine($"{"benchmark".PadRight(w0)}  {"figure".PadRight(w1)}  {"value",12}  {"unit",-10}  goal");
Console.WriteLine(new string('-', w0 + w1 + 40));
foreach (var (bench, r) in rows)
{
    // Null means that the figure has no goal.
    string verdict = r.MeetsGoal switch { true => " (met)", false => " (MISSED)", null => "" };
    Console.WriteLine($"{bench.PadRight(w0)}  {r.Figure.PadRight(w1)}  {r.Value.ToString("0.###", CultureInfo.InvariantCulture),12}  {r.Unit,-10}  {r.Goal}{verdict}");
}
return 0;
