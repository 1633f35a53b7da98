using System.Runtime.CompilerServices;

namespace Brambleport.Tests;

static class TestSetup
{
    // Case data (member data) reads built-in files before any test resets the world.
    [ModuleInitializer]
    internal static void InstallGame() => GameStartup.Install();
}
