using Furrow.Desktop.Hosting;

namespace Furrow.Desktop.Tests;

/// <summary>The display check, asked once per test run: every window test's attribute reads the same answer.</summary>
internal static class TestDisplay
{
    private static readonly Lazy<string?> Found = new(DisplayCheck.FindProblem, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Why no window can be opened in this run, or null when one can.</summary>
    public static string? Problem => Found.Value;
}
