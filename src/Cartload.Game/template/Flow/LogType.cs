namespace Varnholt;

/// <summary>Log levels of <see cref="Console.Print"/>; only <see cref="Error"/> and <see cref="Info"/> are ever written.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Info = 3,
    Exception = 4,
}
