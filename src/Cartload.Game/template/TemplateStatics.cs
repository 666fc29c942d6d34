using System.Runtime.CompilerServices;
using Cartload.Engine.Core;
using Modules.Saves;
using Modules.UI;

namespace Varnholt;

/// <summary>Clears the template's single instances and shared values whenever the host resets.</summary>
internal static class TemplateStatics
{
    // The template's statics must hear every host reset, whoever resets first.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += Reset;
#pragma warning restore CA2255

    internal static void Reset()
    {
        Saves.Reset();
        GameEvents.ResetStatics();
        UI.ResetStatics();
        SafeAreaOffset.ResetStatics();
    }
}
