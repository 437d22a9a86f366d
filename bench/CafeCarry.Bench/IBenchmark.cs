namespace CafeCarry.Bench;

/// <summary>
/// One benchmark of the dispatcher: a public class with a parameterless constructor, in a file of its
/// own. It prints its figures and returns the process exit code (non-zero when a goal is missed only if
/// it says so in its description).
/// </summary>
public interface IBenchmark
{
    /// <summary>What to type after <c>--</c>: lower case, words joined by '-'.</summary>
    string Name { get; }

    /// <summary>One line for <c>--help</c>.</summary>
    string Description { get; }

    int Run(string[] args);
}
