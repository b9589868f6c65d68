namespace ZOQ;

/// <summary>The game's content files are missing, malformed or inconsistent.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
