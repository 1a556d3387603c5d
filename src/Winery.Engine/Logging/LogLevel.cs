namespace Winery.Engine;

public enum LogLevel
{
    Info,
    Error,
}
