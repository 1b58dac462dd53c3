namespace Project.Game.Replay;

/// <summary>A file that cannot be played back: cut short, damaged, of a newer format or not a recording. The message is one line for the player.</summary>
public sealed class RecordingFormatException(string message) : Exception(message);
