/*
 * Calls Program.Main in-process and compares exit codes: 0 for a non-negative frame count, 2 for a
 * missing, negative or non-numeric value or an unknown option.
 */
namespace Varnoce.Tests;

public class ProgramTests
{
    [Theory]
    [InlineData(0, "--headless-frames", "3")]
    [InlineData(0, "--headless-frames", "0")]
    [InlineData(2, "--headless-frames")]
    [InlineData(2, "--headless-frames", "-1")]
    [InlineData(2, "--headless-frames", "many")]
    [InlineData(2, "--screenshot")]
    [InlineData(2, "--bogus")]
    public void ArgumentsAreCheckedAndAHeadlessRunEndsCleanly(int expected, params string[] args)
        => Assert.Equal(expected, Program.Main(args));
}
