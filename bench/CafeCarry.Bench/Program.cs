/*
 * Finds the benchmarks in this assembly by reflection and runs one, or all of them, from the
 * command line. Main asks Discover for a sorted list of entries, then prints help, runs each in
 * turn, or looks up a single name without regard to case. A benchmark gets the arguments after its
 * name. The exit code is the benchmark's own when that is not 0, otherwise 1 if BenchTable has a
 * missed goal; an unknown name gives 2.
 */
using System.Reflection;

namespace CafeCarry.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench/CafeCarry.Bench -- &lt;name&gt; [args]</c>; <c>--help</c> lists the
/// benchmarks. Every <see cref="IBenchmark"/> in this assembly is found on its own; static classes named
/// *Bench with a <c>static int Run(string[])</c> are listed too.
/// </summary>
public static class Program
{
    private sealed record Entry(string Name, string Description, Func<string[], int> Run);

    public static int Main(string[] args)
    {
        var entries = Discover();
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help" or "--list")
        {
            PrintHelp(entries);
            return args.Length == 0 ? 1 : 0;
        }
        if (args[0] == "all")
        {
            int worst = 0;
            foreach (var e in entries)
            {
                Console.WriteLine($"== {e.Name}");
                int code = e.Run(args[1..]);
                if (code != 0) BenchTable.Add(e.Name + " ran", $"exit {code}", "-", "exit 0", false);
                // The largest code wins, so a failure is kept while the rest still run.
                worst = Math.Max(worst, code);
            }
            BenchTable.Print();
            return worst != 0 ? worst : BenchTable.AnyMissed ? 1 : 0;
        }
        var match = entries.Find(e => string.Equals(e.Name, args[0], StringComparison.OrdinalIgnoreCase));
        if (match == null)
        {
            Console.Error.WriteLine($"No benchmark named \"{args[0]}\".");
            PrintHelp(entries);
            return 2;
        }
        int rc = match.Run(args[1..]);
        return rc != 0 ? rc : BenchTable.AnyMissed ? 1 : 0;
    }

    private static void PrintHelp(List<Entry> entries)
    {
        Console.WriteLine("usage: dotnet run -c Release --project bench/CafeCarry.Bench -- <name> [args]   (or 'all')");
        Console.WriteLine();
        int width = 0;
        foreach (var e in entries) width = Math.Max(width, e.Name.Length);
        foreach (var e in entries) Console.WriteLine($"  {e.Name.PadRight(width)}  {e.Description}");
    }

    private static List<Entry> Discover()
    {
        var list = new List<Entry>();
        foreach (var t in typeof(Program).Assembly.GetTypes())
        {
            // The runtime sees a C# static class as both abstract and sealed.
            if (t.IsAbstract && t.IsSealed && t.Name.EndsWith("Bench", StringComparison.Ordinal))
            {
                var run = t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) });
                if (run == null || run.ReturnType != typeof(int)) continue;
                // GetField finds constants too, as they are static fields. Without a Name the
                // class name is used: NavBench gives nav.
                string name = t.GetField("Name", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as string
                              ?? Kebab(t.Name[..^"Bench".Length]);
                string desc = t.GetField("Description", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as string ?? t.Name;
                // The array is wrapped in an object array so that Invoke passes it as the single
                // parameter instead of spreading its strings.
                list.Add(new Entry(name, desc, a => (int)run.Invoke(null, new object[] { a })!));
            }
            else if (!t.IsAbstract && typeof(IBenchmark).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            {
                // Instances are made while listing, even for help, so a benchmark's constructor
                // should stay cheap.
                var b = (IBenchmark)Activator.CreateInstance(t)!;
                list.Add(new Entry(b.Name, b.Description, b.Run));
            }
        }
        // Fixes the order for help and for the all run, which reflection does not promise.
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>
    /// Puts a hyphen before each capital except at the start: ProgressStore gives progress-store,
    /// and a run of capitals such as UINav gives u-i-nav.
    /// </summary>
    private static string Kebab(string s)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsUpper(s[i]) && i > 0) sb.Append('-');
            sb.Append(char.ToLowerInvariant(s[i]));
        }
        return sb.ToString();
    }
}
