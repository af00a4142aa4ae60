using System.Runtime.CompilerServices;

namespace Fieldwise.Tests.Support;

/// <summary>The tests run the app's parts as the app does: named before anything else is touched.</summary>
internal static class AppIdentityInit
{
    [ModuleInitializer]
    internal static void Identify() => AppSetup.Identify();
}
