namespace Cartload.Engine.Core;

/// <summary>A crash asked for on purpose, to check that crash reports are written.</summary>
public sealed class CrashTestException : Exception
{
    public CrashTestException(string kind)
        : base($"Crash test: {kind}")
    {
        Kind = kind;
    }

    public CrashTestException()
        : this("unnamed")
    {
    }

    public CrashTestException(string message, Exception innerException)
        : base(message, innerException)
    {
        Kind = "unnamed";
    }

    public string Kind { get; } = "unnamed";
}
