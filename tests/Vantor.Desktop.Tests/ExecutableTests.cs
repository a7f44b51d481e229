/*
 * Starts the built executable as a separate process and judges it by exit code, console output and
 * the files it leaves. The tests cover headless and window runs, Lua scripts with native modules
 * and child processes, and start-up problems. In these tests exit code 2 goes with bad options or
 * unusable paths, and 1 with a failing script or a missing scene. Paths lie in a temporary folder
 * owned by the test instance.
 */
namespace Vantor.Desktop.Tests;

public sealed class ExecutableTests : IDisposable
{
    private readonly TempFolder _dir = new("vantor-exe-");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_headless_run_quits_in_order_after_the_asked_frames_and_logs_to_the_file()
    {
        var log = _dir.Combine("logs", "run.txt");
        var (exit, stdout, _) = VantorProcess.Run("--headless", "--frames", "120", "--data-dir", _dir.Combine("data"), "--log-file", log);
        Assert.Equal(0, exit);
        Assert.Contains("quit in order after 120 frames", stdout);
        Assert.Contains("quit in order after 120 frames", File.ReadAllText(log));
        Assert.True(Directory.Exists(_dir.Combine("data")));
    }

    [WindowFact]
    public void A_window_run_saves_its_last_frame_when_asked()
    {
        var shot = _dir.Combine("shots", "last.png");
        var (exit, _, stderr) = VantorProcess.Run("--frames", "10", "--screenshot", shot, "--data-dir", _dir.Combine("data"));
        Assert.True(exit == 0, stderr);
        var picture = ScreenshotPixels.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
    }

    [Fact]
    public void A_lua_file_runs_with_its_arguments_and_native_modules_and_reports_errors()
    {
        var script = _dir.Combine("try.lua");
        // The schema is looked up next to the script by rewriting arg[0]. gsub also returns a
        // match count, but a call that is not last in an argument list yields one value, so
        // io.open gets just the path and the mode. The script prints bit.band(6, 3), which is 110
        // & 011 = 010, or 2.
        File.WriteAllText(script, """
            local cjson = require "cjson"
            local pb = require "pb"
            assert(pb.load(io.open(arg[0]:gsub("try%.lua$", "person.pb"), "rb"):read("*a")))
            local person = pb.decode("Person", pb.encode("Person", { name = "علي", id = 7 }))
            print(cjson.encode({ n = #arg, first = arg[1] }), bit.band(6, 3), Vexal.Time.FrameCount >= 0, person.name, person.id)
            if arg[2] == "fail" then error("asked to fail") end
            """);
        File.WriteAllBytes(_dir.Combine("person.pb"), PersonSchema());
        // The last argument looks like an option but follows the script, so it must not be
        // rejected as an unknown one, which would end the run with exit code 2.
        var ok = VantorProcess.Run("--data-dir", _dir.Combine("data"), "--lua", script, "مرحبا", "--not-an-option");
        Assert.True(ok.Exit == 0, ok.Err);
        // Lua's print separates values with tabs. The JSON is checked by one member in the next
        // assertion, because a Lua table has no fixed key order.
        Assert.Contains("2\ttrue\tعلي\t7", ok.Out);
        Assert.Contains("\"first\":\"مرحبا\"", ok.Out);

        var failed = VantorProcess.Run("--lua", script, "x", "fail");
        Assert.Equal(1, failed.Exit);
        Assert.Contains("asked to fail", failed.Err);
        Assert.Contains("stack traceback", failed.Err);
    }

    [Fact]
    public void A_lua_file_spawns_another_through_its_interpreter_command()
    {
        File.WriteAllText(_dir.Combine("child.lua"), """
            local pb = require "pb"
            print("child", arg[1], type(pb.encode), Vexal.Application.PersistentDataPath)
            """);
        var parent = _dir.Combine("parent.lua");
        // The parent builds a shell command from arg[-1], so that text must already be a usable
        // command that includes --lua. The quotes around 'two words' make it a single argument for
        // the child.
        File.WriteAllText(parent, """
            local child = arg[0]:gsub("parent%.lua$", "child.lua")
            local run = assert(io.popen(arg[-1] .. " " .. child .. " 'two words'"))
            local out = run:read("*a")
            run:close()
            print(arg[-1])
            print(out)
            """);
        // The space in the folder name tests quoting: the child prints this same path only if the
        // interpreter command carries the data folder through the shell in one piece.
        var data = _dir.Combine("data dir");
        var (exit, stdout, stderr) = VantorProcess.Run("--data-dir", data, "--lua", parent);
        Assert.True(exit == 0, stderr);
        Assert.Contains("--lua", stdout);
        Assert.Contains($"child\ttwo words\tfunction\t{data}", stdout);
    }

    /// <summary>A FileDescriptorSet with message Person { string name = 1; int32 id = 2; } (proto3).</summary>
    private static byte[] PersonSchema()
    {
        // No package is set, so the script can name the type simply as Person.
        var file = new Google.Protobuf.Reflection.FileDescriptorProto { Name = "person.proto", Syntax = "proto3" };
        var person = new Google.Protobuf.Reflection.DescriptorProto { Name = "Person" };
        person.Field.Add(new Google.Protobuf.Reflection.FieldDescriptorProto { Name = "name", Number = 1, Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type.String, Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label.Optional, JsonName = "name" });
        person.Field.Add(new Google.Protobuf.Reflection.FieldDescriptorProto { Name = "id", Number = 2, Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type.Int32, Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label.Optional, JsonName = "id" });
        file.MessageType.Add(person);
        var set = new Google.Protobuf.Reflection.FileDescriptorSet();
        set.File.Add(file);
        return Google.Protobuf.MessageExtensions.ToByteArray(set);
    }

    /// <summary>
    /// {file} and {dir} are literal text here, not interpolation. This property is static, while
    /// the temporary folder belongs to the instance that xUnit creates for the case, so the test
    /// fills them in at run time.
    /// </summary>
    public static TheoryData<string, string> StartupProblems => new()
    {
        { "data dir is a file", "The data folder \"{file}\" cannot be used" },
        { "data dir below a file", "The data folder \"{file}/data\" cannot be used" },
        { "log file below a file", "The log file \"{file}/run.log\" cannot be written" },
        { "no content folder", "The content folder \"{dir}/nowhere\" does not exist" },
        { "corrupt server list", "The server list \"{dir}/content/Config/config.xml\" cannot be used" },
        { "server list without servers", "The server list \"{dir}/content/Config/config.xml\" cannot be used: url配置解析失败: Url节点为空" },
        { "no home folder", "There is no home folder" },
    };

    [Theory]
    [MemberData(nameof(StartupProblems))]
    public void A_start_up_problem_ends_with_one_line_naming_the_path_and_exit_code_2(string problem, string line)
    {
        var file = _dir.Combine("a-file");
        File.WriteAllText(file, "");
        var content = _dir.Combine("content", "Config");
        Directory.CreateDirectory(content);
        // The corrupt list leaves its Url element unclosed; the other is well-formed XML whose
        // only address is blank. The file is written in all cases but matters just to those that
        // pass this content folder.
        File.WriteAllText(Path.Combine(content, "config.xml"), problem == "corrupt server list" ? "<Config><Url url=\"http://a\"></Config>" : "<Config><Url url=\" \" /></Config>");
        var data = _dir.Combine("data");
        // Both server list cases fall to the last arm; they differ in the file written above, not
        // in their arguments.
        string[] args = problem switch
        {
            "data dir is a file" => ["--data-dir", file],
            "data dir below a file" => ["--data-dir", Path.Combine(file, "data")],
            "log file below a file" => ["--data-dir", data, "--log-file", Path.Combine(file, "run.log")],
            "no content folder" => ["--data-dir", data, "--content", _dir.Combine("nowhere")],
            "no home folder" => [],
            _ => ["--data-dir", data, "--content", _dir.Combine("content")],
        };
        // With no --data-dir and these variables removed from the child's environment, nothing is
        // left to derive a data folder from.
        string[] unset = problem == "no home folder" ? ["HOME", "XDG_DATA_HOME", "VANTOR_DATA_DIR"] : [];

        // The frame limit ends the run even if the problem goes unnoticed, so the test then fails
        // on the exit code instead of hanging.
        var (exit, _, stderr) = VantorProcess.Run([.. args, "--headless", "--frames", "5"], unset);

        Assert.Equal(2, exit);
        var expected = "vantor: " + line.Replace("{file}", file).Replace("{dir}", _dir.Path);
        Assert.StartsWith(expected, stderr);
        // Trim removes the final line break; a stack trace or a second message would make more
        // than one part.
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [Fact]
    public void Unknown_options_and_missing_scenes_fail_with_a_message()
    {
        var usage = VantorProcess.Run("--what");
        Assert.Equal(2, usage.Exit);
        Assert.Contains("Unknown option \"--what\"", usage.Err);
        Assert.Contains("Usage: vantor", usage.Err);

        var missing = VantorProcess.Run("--headless", "--frames", "1", "--data-dir", _dir.Path, "--scene", "nowhere");
        Assert.Equal(1, missing.Exit);
        Assert.Contains("no packaged scene \"nowhere\"", missing.Err);
    }
}
