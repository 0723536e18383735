namespace Varnoce.Tests;

/// <summary>Raylib holds one window and GL context per process: its tests run one at a time.</summary>
[CollectionDefinition("raylib", DisableParallelization = true)]
public sealed class RaylibCollection { }

/// <summary>
/// A test that needs a display: skipped with a note when there is none, except in CI
/// (CI=true), where a missing display is a failure of the set-up and must show.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Engine.RaylibHost.DisplayAvailable() && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "No display (DISPLAY is unset): run the tests under xvfb-run, as .ci/test does.";
    }
}
