/*
 * Checks how command-line arguments and environment variables become scene settings, demo
 * settings, a help flag or an error text. The tests parse through one helper that answers variable
 * lookups from a dictionary, so a case states its whole environment itself.
 */
namespace Brelo.Desktop.Tests;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// Without a dictionary, or for a name it lacks, the lookup returns null, which stands for an
    /// unset variable.
    /// </summary>
    private static LaunchOptions Parse(string[] args, Dictionary<string, string>? env = null) =>
        LaunchOptions.Parse(args, name => env is not null && env.TryGetValue(name, out var v) ? v : null);

    [Fact]
    public void Nothing_given_keeps_every_default_of_the_scene()
    {
        var options = Parse([]);
        Assert.Null(options.Error);
        Assert.False(options.ShowHelp);
        Assert.Equal((null, null, null), (options.Scene.Host, options.Scene.Port, options.Scene.Path));
    }

    [Fact]
    public void The_command_line_wins_over_the_environment_variable_by_variable()
    {
        var env = new Dictionary<string, string> { ["BRELO_HOST"] = "env.example", ["BRELO_PORT"] = "9000", ["BRELO_PATH"] = "/env" };
        var fromEnv = Parse([], env);
        Assert.Equal(("env.example", (ushort?)9000, "/env"), (fromEnv.Scene.Host, fromEnv.Scene.Port, fromEnv.Scene.Path));

        // Only the path is missing from the arguments, so "/env" survives while host and port are
        // replaced.
        var mixed = Parse(["--port", "7781", "--host", "brelo.example"], env);
        Assert.Equal(("brelo.example", (ushort?)7781, "/env"), (mixed.Scene.Host, mixed.Scene.Port, mixed.Scene.Path));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_shown_and_names_the_options_and_variables(string flag)
    {
        // The flag follows another complete option, so it has to be recognised after the first
        // position too.
        var options = Parse(["--port", "1", flag]);
        Assert.True(options.ShowHelp);
        foreach (var word in new[] { "--host", "--port", "--path", "BRELO_HOST", "BRELO_PORT", "BRELO_PATH" })
        {
            Assert.Contains(word, LaunchOptions.HelpText, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Ports 0 and 65536 sit just outside the accepted 1 to 65535. "-1" must be taken as the value
    /// of --port, not as an unknown option. A missing host value and an empty one give different
    /// reasons.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "0" }, "Port invalide")]
    [InlineData(new[] { "--port", "65536" }, "Port invalide")]
    [InlineData(new[] { "--port", "-1" }, "Port invalide")]
    [InlineData(new[] { "--port", "77a" }, "Port invalide")]
    [InlineData(new[] { "--host" }, "attend une valeur")]
    [InlineData(new[] { "--host", "" }, "vide")]
    [InlineData(new[] { "--serveur", "x" }, "Option inconnue")]
    public void Unusable_arguments_are_refused_with_a_reason(string[] args, string fragment)
    {
        var options = Parse(args);
        Assert.NotNull(options.Error);
        Assert.Contains(fragment, options.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike a bad port, an unreadable or missing row count is no error: it leaves 20 rows, and a
    /// --demo after it still counts.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--demo" }, 20)]
    [InlineData(new[] { "--demo", "--rows", "1000" }, 1000)]
    [InlineData(new[] { "--rows", "beaucoup", "--demo" }, 20)]
    [InlineData(new[] { "--demo", "--rows" }, 20)]
    public void The_demo_takes_its_row_count_and_keeps_the_default_for_anything_else(string[] args, int rows)
    {
        var options = Parse(args);
        Assert.Null(options.Error);
        Assert.True(options.Demo);
        Assert.Equal(rows, options.Rows);
    }

    [Fact]
    public void A_bad_port_in_the_environment_is_refused_too()
    {
        Assert.Contains("Port invalide", Parse([], new() { ["BRELO_PORT"] = "http" }).Error, StringComparison.Ordinal);
    }
}
