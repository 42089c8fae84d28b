namespace TetherArena.Engine.Diagnostics;

/// <summary>Receives one log message: its text, its stack trace (may be empty) and its kind.</summary>
public delegate void LogHandler(string message, string stackTrace, LogKind kind);
