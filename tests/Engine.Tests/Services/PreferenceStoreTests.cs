/*
 * Runs the same checks on both kinds of store through IPreferenceStore. The theories take a name
 * from Stores, and Create turns it into an empty store. They cover defaults, the single typed
 * value of a key, deletion, and the refusal of nulls and of text that UTF-8 cannot hold. The last
 * two tests stand apart: one is about the memory store's save counter, the other about the static
 * Prefs class, which passes calls on to the store it is given.
 */
namespace Vellowick.Engine.Tests.Services;

/// <summary>What every store promises, checked on the memory store and on the file store.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Stores => new() { "memory", "file" };

    /// <summary>
    /// Any name but "memory" gives the file store, so a new kind needs a branch here as well as an
    /// entry in Stores. The folder is new for each test case, so the file store starts without a
    /// file.
    /// </summary>
    private IPreferenceStore Create(string kind) =>
        kind == "memory" ? new MemoryPreferenceStore() : new FilePreferenceStore(_folder.File("prefs.json"));

    [Theory]
    [MemberData(nameof(Stores))]
    public void Reads_see_unflushed_writes_and_missing_keys_answer_the_default(string kind)
    {
        var store = Create(kind);

        Assert.Equal(7, store.GetInt("a", 7));
        Assert.Equal(0.5f, store.GetFloat("b", 0.5f));
        Assert.Equal("x", store.GetString("c", "x"));
        // The earlier read with default 7 stored nothing, so asking again without a default gives
        // 0.
        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal("", store.GetString("c"));

        store.SetInt("a", 3);
        store.SetFloat("b", 0.8f);
        store.SetString("c", "English");

        Assert.Equal(3, store.GetInt("a", 7));
        Assert.Equal(0.8f, store.GetFloat("b"));
        Assert.Equal("English", store.GetString("c"));
        Assert.True(store.HasKey("a"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_holds_one_typed_value_and_other_types_read_the_default(string kind)
    {
        var store = Create(kind);
        store.SetInt("k", 5);

        // The int 5 is not converted to 5.0 or "5"; a read of another type acts as if the key were
        // missing.
        Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
        Assert.Equal("d", store.GetString("k", "d"));

        // Setting a key with another type replaces its value, so afterwards the int is gone and
        // only the text can be read.
        store.SetString("k", "now text");

        Assert.Equal(9, store.GetInt("k", 9));
        Assert.Equal("now text", store.GetString("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Delete_key_and_delete_all_remove_values(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting a key that does not exist is allowed and does nothing.
        store.DeleteKey("never there");

        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();

        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Null_keys_and_null_strings_are_refused(string kind)
    {
        var store = Create(kind);

        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.GetFloat(null!));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetFloat(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "v"));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => store.DeleteKey(null!));
        // "k" was named only in the SetString call with a null value, so this shows that a refused
        // write leaves no key behind.
        Assert.False(store.HasKey("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Text_that_cannot_be_written_as_utf8_is_refused_and_changes_nothing(string kind)
    {
        var store = Create(kind);
        store.SetString("k", "kept");

        Assert.Throws<ArgumentException>(() => store.SetString("k", "broken \uD800 half"));
        Assert.Throws<ArgumentException>(() => store.SetInt("\uDC00", 1));

        Assert.Equal("kept", store.GetString("k"));
    }

    [Fact]
    public void Memory_store_counts_flushes()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("a", 1);

        Assert.Equal(0, store.SaveCount);

        // The counter goes up with each call, whether or not anything changed, so the second save
        // counts although it has nothing new.
        store.Save();
        store.Save();

        Assert.Equal(2, store.SaveCount);
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void Prefs_forwards_to_the_store_the_host_sets()
    {
        // Prefs.Store is static and outlives this test, so the previous store is put back in the
        // finally block even when an assertion fails.
        var previous = Prefs.Store;
        try
        {
            var store = new MemoryPreferenceStore();
            Prefs.Store = store;

            Prefs.SetInt("Settings.Bloom", 1);
            Prefs.SetFloat("Settings.Master", 0.8f);
            Prefs.SetString("Settings.Language", "English");
            Prefs.Save();

            // Reading from the store itself proves that the write went through Prefs to it; the
            // next two lines prove the way back.
            Assert.Equal(1, store.GetInt("Settings.Bloom"));
            Assert.Equal(0.8f, Prefs.GetFloat("Settings.Master"));
            Assert.Equal("English", Prefs.GetString("Settings.Language"));
            Assert.Equal(1, store.SaveCount);
            // A null store is refused, and the one set before stays in use.
            Assert.Throws<ArgumentNullException>(() => Prefs.Store = null!);
            Assert.Same(store, Prefs.Store);
        }
        finally
        {
            Prefs.Store = previous;
        }
    }
}
