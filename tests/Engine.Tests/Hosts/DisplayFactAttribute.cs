namespace Engine.Tests.Hosts;

/// <summary>
/// A test that needs a display: skipped with a note when there is none, except in CI
/// (CI=true), where a missing display is a failure of the set-up and must show.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!RaylibHost.DisplayAvailable() && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "No display (DISPLAY is unset): run the tests under xvfb-run, as .ci/test does.";
    }
}

/// <summary>A table of cases that needs a display, skipped as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!RaylibHost.DisplayAvailable() && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "No display (DISPLAY is unset): run the tests under xvfb-run, as .ci/test does.";
    }
}
