/*
 * Checks how HostOptions.Parse turns command-line arguments into options, and that bad input is
 * refused with a HostOptionException whose message tells the user what is wrong. Parse handles the
 * values and whether a path is a file or a folder, while the input file is read by a separate call
 * to LoadInputScript. Tests that need real paths create temporary ones and delete them in a
 * finally block, so they are removed even when an assertion fails.
 */
namespace Ragblade.Tests.Hosting;

public sealed class HostOptionsTests
{
    [Fact]
    public void No_options_give_a_window_of_540_by_960_that_runs_until_closed_at_the_saved_level()
    {
        HostOptions o = HostOptions.Parse(Array.Empty<string>());
        // Level 0 means that no level was given, which is why the refusal table below has "--level
        // 0" as an error. Frames is null, not 0, when there is no limit.
        Assert.Equal((false, (int?)null, 0, 540, 960, false), (o.Headless, o.Frames, o.Level, o.Width, o.Height, o.Help));
        Assert.Null(o.DataDir);
        Assert.Null(o.Screenshot);
        Assert.Null(o.InputFile);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The size is written with a capital X here and a small one in the second list, and both
        // have to be read alike. The test creates none of the named paths, so Parse must accept
        // names that do not exist yet.
        HostOptions a = HostOptions.Parse(new[] { "--frames", "120", "--level", "3", "--data-dir", "saves", "--screenshot", "shot.png", "--window", "720X1280", "--input", "in.txt", "--record", "run.txt" });
        HostOptions b = HostOptions.Parse(new[] { "--frames=120", "--level=3", "--data-dir=saves", "--screenshot=shot.png", "--window=720x1280", "--input=in.txt", "--record=run.txt" });
        foreach (HostOptions o in new[] { a, b })
            Assert.Equal(((int?)120, 3, "saves", "shot.png", 720, 1280, "in.txt", "run.txt"), (o.Frames, o.Level, o.DataDir, o.Screenshot, o.Width, o.Height, o.InputFile, o.RecordFile));
        Assert.Null(HostOptions.Parse(Array.Empty<string>()).RecordFile);
        // Headless goes together with a window size; it is the screenshot that it rules out.
        Assert.True(HostOptions.Parse(new[] { "--headless", "--window", "100x50" }).Headless);
        Assert.True(HostOptions.Parse(new[] { "--help" }).Help);
    }

    /// <summary>
    /// Each row pairs a command line with a part of its message. The number 99999999999 is beyond
    /// the largest int, 2147483647, and gets a message of its own instead of "1 or more". In
    /// "--level --headless" the second option must not be swallowed as the level's value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "1 or more")]
    [InlineData("--frames -5", "1 or more")]
    [InlineData("--frames ten", "1 or more")]
    [InlineData("--frames 1.5", "1 or more")]
    [InlineData("--frames 99999999999", "--frames 99999999999 is too large; the most is 2147483647")]
    [InlineData("--level 99999999999", "is too large")]
    [InlineData("--level 0", "1 or more")]
    [InlineData("--level --headless", "needs a value")]
    [InlineData("--window 540", "WIDTHxHEIGHT")]
    [InlineData("--window 0x960", "WIDTHxHEIGHT")]
    [InlineData("--window 540x960x2", "WIDTHxHEIGHT")]
    [InlineData("--window 99999x960", "WIDTHxHEIGHT")]
    [InlineData("--window -540x960", "WIDTHxHEIGHT")]
    [InlineData("--headless --screenshot shot.png", "--headless draws nothing")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--frames 10 --frames 20", "more than once")]
    [InlineData("--fps 30", "Unknown option '--fps'")]
    [InlineData("level1", "Unexpected argument 'level1'")]
    [InlineData("--data-dir=", "needs a path")]
    [InlineData("--seed -1", "0 or more")]
    [InlineData("--seed seven", "0 or more")]
    [InlineData("--state-hash=yes", "takes no value")]
    [InlineData("--record", "needs a value")]
    public void A_bad_command_line_is_refused_with_a_message_that_says_what_is_wrong(string commandLine, string expected)
    {
        // The split is at every space with no quoting, so a row cannot hold a value that contains
        // a space.
        string[] args = commandLine.Split(' ');
        var e = Assert.Throws<HostOptionException>(() => HostOptions.Parse(args));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_seed_and_the_state_hash_are_read_and_are_off_unless_given()
    {
        HostOptions o = HostOptions.Parse(new[] { "--seed", "42", "--state-hash" });
        Assert.Equal(((int?)42, true), (o.Seed, o.StateHash));
        // Zero is a valid seed, so it has to stay distinct from no seed at all, which is null.
        Assert.Equal(((int?)0, false), (HostOptions.Parse(new[] { "--seed=0" }).Seed, HostOptions.Parse(new[] { "--seed=0" }).StateHash));
        Assert.Null(HostOptions.Parse(Array.Empty<string>()).Seed);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_and_a_screenshot_or_recording_that_is_a_folder_are_refused()
    {
        // GetTempFileName also creates the file, so the path really is an existing file when it is
        // offered as a data folder.
        string file = Path.GetTempFileName();
        try
        {
            Assert.Contains("is a file", Assert.Throws<HostOptionException>(() => HostOptions.Parse(new[] { "--data-dir", file })).Message);
            Assert.Contains("is a folder", Assert.Throws<HostOptionException>(() => HostOptions.Parse(new[] { "--screenshot", Path.GetTempPath() })).Message);
            Assert.Contains("is a folder", Assert.Throws<HostOptionException>(() => HostOptions.Parse(new[] { "--record", Path.GetTempPath() })).Message);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_content_folder_is_taken_and_one_that_is_not_there_is_refused()
    {
        string folder = Directory.CreateTempSubdirectory("ragblade-content-option-").FullName;
        try
        {
            Assert.Equal(folder, HostOptions.Parse(new[] { "--content", folder }).ContentDir);
            Assert.Null(HostOptions.Parse(Array.Empty<string>()).ContentDir);
            // This name lies inside the fresh folder and is never created, so it is certain to be
            // missing.
            string missing = Path.Combine(folder, "none");
            Assert.Contains("is not a folder", Assert.Throws<HostOptionException>(() => HostOptions.Parse(new[] { $"--content={missing}" })).Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_input_file_is_parsed_and_its_errors_name_the_file_and_line()
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "# a tap\n3 down 10 20\n4 up 10 20\n5 key Space\n");
            // The text holds one remark and three commands, yet Count is 4, so Count is not simply
            // the number of commands.
            Assert.Equal(4, HostOptions.Parse(new[] { "--input", file }).LoadInputScript()!.Count);

            File.WriteAllText(file, "3 down 10 20\n4 jump\n");
            var bad = Assert.Throws<HostOptionException>(() => HostOptions.Parse(new[] { "--input", file }).LoadInputScript());
            // Lines are counted from 1: "4 jump" is the second line of the text, so the message
            // has to contain the path followed by ":2".
            Assert.Contains($"{file}:2", bad.Message);

            // The path is now missing for the last case. The delete in the finally block still
            // works, since File.Delete does not throw when the file is absent.
            File.Delete(file);
            var missing = Assert.Throws<HostOptionException>(() => HostOptions.Parse(new[] { "--input", file }).LoadInputScript());
            Assert.Contains("cannot read", missing.Message);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Help_lists_every_option()
    {
        // The names are written out by hand, so an option added later is checked only once it is
        // put in this list.
        foreach (string option in new[] { "--headless", "--frames", "--level", "--data-dir", "--screenshot", "--window", "--input", "--content", "--autoplay", "--record", "--help" })
            Assert.Contains(option, HostOptions.Usage);
    }
}
