namespace CafeCarry.Engine.Tests;

/// <summary>A shared event log. Spawning deep-copies plain lists held by components; this type is shared, so copies write to the same log.</summary>
internal sealed class Journal : List<string>
{
    /// <summary>The entries without those of one event kind (e.g. "fixed", whose count depends on the frame time).</summary>
    public string[] Without(string evt)
    {
        var r = new List<string>();
        foreach (var e in this) if (!e.EndsWith("." + evt, StringComparison.Ordinal)) r.Add(e);
        return r.ToArray();
    }
}
