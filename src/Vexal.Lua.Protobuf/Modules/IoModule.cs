/*
 * Moves whole files and the standard streams in and out of Lua as raw bytes. Arguments are checked
 * and joined before any input or output starts, so a bad argument raises an error, while a failure
 * accepted by IsIoFailure is returned by Failure as nil and a message. On success, read returns
 * the bytes, and write and dump return true.
 */
using System.Runtime.InteropServices;

namespace Vexal.Lua.Protobuf.Modules;

/// <summary>"pb.io": whole-file binary reads and writes; failures come back as nil and a message.</summary>
internal static unsafe class IoModule
{
    private static readonly PbFunction[] s_functions =
    [
        new("read", &Read),
        new("write", &Write),
        new("dump", &Dump),
    ];

    public static void PushModule(IntPtr L, int runtime) => PbFunctions.PushTable(L, runtime, s_functions);

    /// <summary>io.read([filename]): the content of a file, or of standard input.</summary>
    private static int Read(IntPtr L)
    {
        string? path = lua_isnoneornil(L, 1) ? null : LuaTables.CheckString(L, 1, "read");
        try
        {
            byte[] bytes;
            if (path is null)
            {
                using var input = Console.OpenStandardInput();
                using var memory = new MemoryStream();
                // Reads until the end of the stream, so on a terminal or open pipe the call waits
                // for the other side to close it.
                input.CopyTo(memory);
                bytes = memory.ToArray();
            }
            else
            {
                bytes = File.ReadAllBytes(path);
            }
            LuaTables.PushBytes(L, bytes);
            return 1;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return Failure(L, path ?? "standard input", e);
        }
    }

    /// <summary>io.write(...): the arguments to standard output, after what C stdio (print) has buffered.</summary>
    private static int Write(IntPtr L)
    {
        var bytes = Concatenate(L, 1, "write");
        try
        {
            // The result is ignored, so a failed flush does not stop the write that follows.
            _ = fflush(IntPtr.Zero);
            using var output = Console.OpenStandardOutput();
            output.Write(bytes);
            output.Flush();
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return Failure(L, "standard output", e);
        }
    }

    /// <summary>io.dump(filename, ...): the arguments to a file, replacing it.</summary>
    private static int Dump(IntPtr L)
    {
        string path = LuaTables.CheckString(L, 1, "dump");
        // Joined before the file is opened, so a bad argument leaves an existing file untouched.
        var bytes = Concatenate(L, 2, "dump");
        try
        {
            File.WriteAllBytes(path, bytes);
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return Failure(L, path, e);
        }
    }

    /// <summary>
    /// Joins the arguments from the given index to the top with nothing between them. With none it
    /// returns an empty array, so dump with only a filename writes an empty file.
    /// </summary>
    private static byte[] Concatenate(IntPtr L, int from, string function)
    {
        using var memory = new MemoryStream();
        int top = lua_gettop(L);
        for (int i = from; i <= top; i++)
            memory.Write(DataArgument.ReadOrNumber(L, i, function));
        return memory.ToArray();
    }

    /// <summary>Flushes every C stdio output stream (null stands for all of them).</summary>
    [DllImport("libc.so.6")]
    private static extern int fflush(IntPtr stream);

    /// <summary>
    /// ArgumentException and NotSupportedException cover paths that .NET rejects, such as an empty
    /// one. Other exceptions pass through to the caller.
    /// </summary>
    private static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static int Failure(IntPtr L, string what, Exception e)
    {
        lua_pushnil(L);
        PushString(L, $"{what}: {e.Message}");
        return 2;
    }
}
