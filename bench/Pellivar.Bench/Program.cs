using System.Reflection;
using Pellivar.Bench;

// Runs one benchmark by name, or lists them. Benchmarks print their figures and ratios; none asserts.
var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();

if (args.Length == 0 || benchmarks.All(b => b.Name != args[0]))
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Pellivar.Bench -- NAME [options]");
    foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-16} {b.Description}");
    return args.Length == 0 ? 0 : 2;
}

var benchmark = benchmarks.First(b => b.Name == args[0]);
try
{
    benchmark.Run(args[1..]);
}
catch (Exception e) when (e is FormatException or OverflowException)
{
    // Options are numbers or words in a fixed order; a wrong one is named rather than thrown.
    Console.Error.WriteLine($"{benchmark.Name}: bad option in \"{string.Join(' ', args[1..])}\": {e.Message}");
    Console.Error.WriteLine($"  {benchmark.Name,-16} {benchmark.Description}");
    return 2;
}
return 0;
