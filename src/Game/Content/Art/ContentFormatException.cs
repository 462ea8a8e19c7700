namespace Timberstead.Game.Content.Art;

/// <summary>A blueprint or level file that cannot be used; the message names the file and the entry at fault.</summary>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
