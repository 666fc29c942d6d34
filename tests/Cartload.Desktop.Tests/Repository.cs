/*
 * Finds the repository root by climbing from the test output folder to the nearest folder that
 * holds Cartload.sln, and throws when no parent has it.
 */
namespace Cartload.Desktop.Tests;

/// <summary>The repository the tests were built from.</summary>
public static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cartload.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The tests run outside the repository.");
    }
}
