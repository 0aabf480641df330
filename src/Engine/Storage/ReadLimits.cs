namespace Engine.Storage;

/// <summary>
/// How much of a file a read takes: files over <see cref="MaxFileBytes"/> are refused unread, and JSON
/// strings over <see cref="MaxStringBytes"/> (as written in the file, escapes included) are cut.
/// </summary>
public readonly record struct ReadLimits(long MaxFileBytes, int MaxStringBytes = int.MaxValue);

/// <summary>What a bounded read found besides the text: bytes that were not UTF-8, and how many strings it cut.</summary>
public readonly record struct ReadNotes(bool InvalidUtf8, int CutStrings);
