/*
 * Checks PlayerPrefs from the typed getters down to the SQLite file. Changes are visible to the
 * getters at once but reach the file when a frame ends or Save is called, so tests run
 * Engine.Frame before Restart, which replaces the engine on the same data folder. ReadStored looks
 * at the file through its own connection to tell stored values from those held in memory.
 */
using Microsoft.Data.Sqlite;

namespace Vexal.Tests.Prefs;

public sealed class PlayerPrefsTests : PrefsEngineTest
{
    [Fact]
    public void Values_keep_their_type_and_other_types_give_the_default()
    {
        PlayerPrefs.SetInt("coins", -17);
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.SetString("nick", "玩家");

        Assert.Equal((-17, 0.25f, "玩家"), (PlayerPrefs.GetInt("coins"), PlayerPrefs.GetFloat("volume"), PlayerPrefs.GetString("nick")));
        // Values are not converted between types: the integer -17 read as a float gives the
        // default 5, not -17.
        Assert.Equal((5, 5f, "d"), (PlayerPrefs.GetInt("nick", 5), PlayerPrefs.GetFloat("coins", 5f), PlayerPrefs.GetString("volume", "d")));
        Assert.Equal((9, 1.5f, "none"), (PlayerPrefs.GetInt("absent", 9), PlayerPrefs.GetFloat("absent", 1.5f), PlayerPrefs.GetString("absent", "none")));

        // Setting a key again replaces its type along with its value, so the integer getter now
        // falls back to 0.
        PlayerPrefs.SetString("coins", "now text");
        Assert.Equal(0, PlayerPrefs.GetInt("coins"));
        Assert.Equal("now text", PlayerPrefs.GetString("coins"));
    }

    [Fact]
    public void Values_and_their_types_survive_a_restart()
    {
        PlayerPrefs.SetInt("int", int.MinValue);
        PlayerPrefs.SetString("text", "line one\nline two \"quoted\" 'single' ; -- مرحبا");
        PlayerPrefs.SetString("empty", "");
        // Keys and texts that look like SQL must be stored as plain data.
        PlayerPrefs.SetString("x'); DROP TABLE prefs; --", "key with SQL in it");
        // Values that a detour through text or a plain comparison easily loses: the extremes,
        // negative zero, NaN and infinity.
        float[] floats = [3.25f, float.MaxValue, float.Epsilon, -0f, float.NaN, float.NegativeInfinity];
        for (int i = 0; i < floats.Length; i++)
            PlayerPrefs.SetFloat($"float{i}", floats[i]);

        Engine.Frame();
        Restart();

        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("int"));
        Assert.Equal("line one\nline two \"quoted\" 'single' ; -- مرحبا", PlayerPrefs.GetString("text"));
        Assert.True(PlayerPrefs.HasKey("empty"));
        // A stored empty string counts as a value and must not be replaced by the default.
        Assert.Equal("", PlayerPrefs.GetString("empty", "default"));
        Assert.Equal("key with SQL in it", PlayerPrefs.GetString("x'); DROP TABLE prefs; --"));
        // The bits are compared because ordinary equality treats -0 and 0 as the same.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat($"float{i}", 99f)));
        // The type was stored too: after the restart the text still does not read as an integer.
        Assert.Equal(0, PlayerPrefs.GetInt("text"));
    }

    [Fact]
    public void Deletions_persist_and_DeleteAll_clears_only_what_came_before()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetInt("c", 3);
        Engine.Frame();

        PlayerPrefs.DeleteKey("a");
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.True(PlayerPrefs.HasKey("b"));
        Engine.Frame();
        Restart();
        Assert.Equal((false, true), (PlayerPrefs.HasKey("a"), PlayerPrefs.HasKey("b")));

        // All three changes fall into one frame. DeleteAll must remove the stored b and c and the
        // pending "before", yet keep "after", so the order of changes has to survive until they
        // are written.
        PlayerPrefs.SetInt("before", 4);
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetInt("after", 5);
        Assert.Equal((false, false, true), (PlayerPrefs.HasKey("b"), PlayerPrefs.HasKey("before"), PlayerPrefs.HasKey("after")));
        Engine.Frame();
        Restart();

        Assert.Equal((false, false, false, 5), (PlayerPrefs.HasKey("b"), PlayerPrefs.HasKey("c"), PlayerPrefs.HasKey("before"), PlayerPrefs.GetInt("after")));
    }

    [Fact]
    public void Changes_reach_the_file_at_the_end_of_the_frame_or_at_save()
    {
        PlayerPrefs.SetInt("framed", 1);
        // No frame has ended yet, so the file has no such row although the getter would already
        // return 1.
        Assert.Null(ReadStored("framed"));
        Engine.Frame();
        Assert.Equal(1L, ReadStored("framed"));

        PlayerPrefs.SetInt("saved", 2);
        PlayerPrefs.Save();
        Assert.Equal(2L, ReadStored("saved"));
    }

    [Fact]
    public void Each_engine_reads_its_own_data_folder()
    {
        PlayerPrefs.SetString("owner", "first");
        Engine.Dispose();
        using (var otherDir = new TempFolder("vexal-prefs-other-"))
        using (new Engine(new EngineOptions { SimulatedFrameSeconds = 1 / 60.0, PersistentDataPath = otherDir.Path }))
            Assert.False(PlayerPrefs.HasKey("owner"));
        // A temporary engine on the first folder, which is not assigned to Engine.
        using (Start())
            Assert.Equal("first", PlayerPrefs.GetString("owner"));
        // Engine still refers to the instance disposed above, so this disposes it a second time
        // and then leaves a running engine for the base class to clean up.
        Restart();
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_preferences_start_empty()
    {
        // The engine has to let go of the file before it is overwritten.
        Engine.Dispose();
        File.WriteAllText(PrefsFile, "this is certainly not an SQLite database, only some text that is long enough");
        // Created before Restart, because the damage is noticed and logged while the file is
        // opened again.
        using var log = new LogCapture();

        Restart();
        Assert.False(PlayerPrefs.HasKey("anything"));
        PlayerPrefs.SetInt("fresh", 1);
        Engine.Frame();
        Restart();

        Assert.Equal(1, PlayerPrefs.GetInt("fresh"));
        Assert.Contains(log.Problems, m => m.Contains("damaged"));
        // Exactly one file was moved aside, so the second restart accepted the newly created
        // database.
        Assert.Single(Directory.GetFiles(DataDir, "prefs.sqlite.damaged-*"));
    }

    /// <summary>Reads the stored value through a second connection, as another process would see it.</summary>
    private long? ReadStored(string key)
    {
        // Read-only mode keeps this check from creating or changing the file, and without pooling
        // the connection is really closed on disposal and does not hold the file open.
        using var connection = new SqliteConnection($"Data Source={PrefsFile};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        // SQLite integers arrive as long. A missing row, or a value of another type, gives null.
        return command.ExecuteScalar() as long?;
    }
}
