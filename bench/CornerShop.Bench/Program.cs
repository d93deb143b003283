namespace CornerShop.Bench;

/// <summary>A benchmark run by name: `dotnet run -c Release --project bench/CornerShop.Bench -- NAME [args]`.</summary>
public interface IBenchmark
{
    string name { get; }
    string description { get; }
    /// <summary>Runs the benchmark, prints its figures (ratios measured in the same run) and returns the exit code.</summary>
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.name, StringComparer.Ordinal)
            .ToList();
        var chosen = args.Length > 0 ? benches.FirstOrDefault(b => b.name == args[0]) : null;
        if (chosen == null)
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench/CornerShop.Bench -- <benchmark> [args]");
            foreach (var b in benches) Console.Error.WriteLine($"  {b.name,-10} {b.description}");
            return 2;
        }
        return chosen.Run(args[1..]);
    }
}
