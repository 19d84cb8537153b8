/*
 * Holds the fuzz run's settings, reads them from the command line and finds the checkout that
 * supplies default paths. Parse starts from the field defaults and overwrites those named in the
 * arguments, so a later repeat of an option wins.
 */
namespace Fuzz;

/// <summary>The fuzz tool's command line.</summary>
public sealed class FuzzOptions
{
    public int Count = 100;
    public int Seed = 1;
    /// <summary>
    /// Half the processors, kept within 1 to 8: one processor gives 0 and is raised to 1, while 32
    /// give 16 and are cut to 8.
    /// </summary>
    public int Jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
    public int Frames = 60;
    public int Timeout = 60;
    public string Out = Path.GetFullPath("out/fuzz");
    /// <summary>
    /// Null means not given: the caller then looks for the game and content in the checkout, and
    /// takes every kind.
    /// </summary>
    public string? Game;
    public string? Content;
    public HashSet<string>? Kinds;

    public const string Usage = """
        dotnet run --project tools/Fuzz -- [--count N] [--seed S] [--jobs J] [--kinds a,b] [--frames F] [--timeout SECONDS] [--out DIR] [--game HiddenRoute.dll] [--content DIR]
        """;

    /// <summary>The options, or null after a message when they do not read.</summary>
    public static FuzzOptions? Parse(string[] args)
    {
        var o = new FuzzOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop's own i++ then steps past it to the next
            // option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            // Zero and negative numbers are refused, for the seed as well. Next has already moved
            // i, so the option's name for the message is at i - 1.
            int Number() => int.TryParse(Next(), out var n) && n > 0 ? n : throw new ArgumentException(args[i - 1] + " needs a positive whole number");
            try
            {
                switch (args[i])
                {
                    case "--count": o.Count = Number(); break;
                    case "--seed": o.Seed = Number(); break;
                    case "--jobs": o.Jobs = Number(); break;
                    case "--frames": o.Frames = Number(); break;
                    case "--timeout": o.Timeout = Number(); break;
                    case "--out": o.Out = Path.GetFullPath(Next()); break;
                    case "--game": o.Game = Path.GetFullPath(Next()); break;
                    case "--content": o.Content = Path.GetFullPath(Next()); break;
                    // Blank parts are dropped, so "level, ,rules" gives two names. Matching is
                    // case-sensitive.
                    case "--kinds": o.Kinds = Next().Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet(); break;
                    // Returns the same null as a bad command line, so the caller stops here too.
                    case "--help": Console.WriteLine(Usage); return null;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            catch (ArgumentException e)
            {
                // Path.GetFullPath also throws ArgumentException, for an empty path for example,
                // so such a value ends here with the usage text as well.
                Console.Error.WriteLine("fuzz: " + e.Message);
                Console.Error.WriteLine(Usage);
                return null;
            }
        }
        return o;
    }

    /// <summary>The checkout's root: the folder up from here that holds the solution file.</summary>
    public static string FindRepo()
    {
        // The program's own folder is tried first, so the tool finds its checkout even when
        // started from elsewhere; the current folder is the fallback.
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "HiddenRoute.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no checkout (HiddenRoute.slnx) above " + Environment.CurrentDirectory);
    }
}
