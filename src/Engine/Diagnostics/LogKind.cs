/*
 * Grades log messages; Log counts Error and Exception even while disabled.
 */
namespace TetherArena.Engine.Diagnostics;

public enum LogKind
{
    Info,
    Warning,
    Error,
    Exception,
}
