using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>The template's log: error and info lines in development builds, nothing otherwise.</summary>
public static class Console
{
    public static void Print(string text, LogType level)
    {
        if (!Application.IsDevelopmentBuild)
        {
            return;
        }

        switch (level)
        {
            case LogType.Error:
                Log.Error(text);
                break;
            case LogType.Info:
                Log.Info(text);
                break;
        }
    }
}
