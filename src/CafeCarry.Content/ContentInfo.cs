namespace CafeCarry.Content;

/// <summary>Entry point of the content assembly: registers the game's scenes with a runtime.</summary>
public static class ContentInfo
{
}
