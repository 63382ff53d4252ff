namespace Furrow.Desktop.Tests;

/// <summary>A fact that needs an X display with GLX; where there is none it is skipped, saying why.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        var problem = TestDisplay.Problem;
        if (problem is not null)
        {
            Skip = $"No display for the window test ({problem}); run the tests under xvfb-run to include it.";
        }
    }
}

/// <summary>A theory that needs an X display with GLX; where there is none it is skipped, saying why.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        var problem = TestDisplay.Problem;
        if (problem is not null)
        {
            Skip = $"No display for the window test ({problem}); run the tests under xvfb-run to include it.";
        }
    }
}
