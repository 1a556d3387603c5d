namespace Winery.Engine.Logging;

public enum LogLevel
{
    Info,
    Error,
}
