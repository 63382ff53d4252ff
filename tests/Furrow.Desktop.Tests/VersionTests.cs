using System.Reflection;

namespace Furrow.Desktop.Tests;

/// <summary>--version prints the version the build stamped into the program, and nothing else.</summary>
public sealed class VersionTests
{
    [Fact]
    public void The_version_option_prints_the_programs_assembly_version()
    {
        var program = typeof(Program).Assembly;
        var stamped = program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

        var (code, output, error) = ProgramRunner.Run(["--version"], env => env.Remove("DISPLAY"));

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error);
        Assert.Equal(stamped + Environment.NewLine, output);
        // Players see the number as the build file gives it, with no commit appended.
        Assert.Equal(program.GetName().Version!.ToString(3), stamped);
    }
}
