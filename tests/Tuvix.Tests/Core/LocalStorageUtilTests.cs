/*
 * Checks that LocalStorageUtil returns defaults for absent keys, reads back what it stored and
 * tolerates deleting an unknown key. An in-memory store replaces the current one for each test and
 * the earlier store is put back afterwards.
 */
using Tuvix.Core;
using Tuvix.Engine.Storage;
using Xunit;

namespace Tuvix.Tests.Core;

public sealed class LocalStorageUtilTests : IDisposable
{
    private readonly IKeyValueStore _previous = KeyValueStore.Current;

    public LocalStorageUtilTests() => KeyValueStore.Current = new MemoryKeyValueStore();

    public void Dispose() => KeyValueStore.Current = _previous;

    [Fact]
    public void Absent_keys_read_as_defaults_and_stored_values_read_back()
    {
        Assert.Equal(0, LocalStorageUtil.GetCacheInt("i"));
        Assert.Equal(0f, LocalStorageUtil.GetCacheFloat("f"));
        Assert.Equal("", LocalStorageUtil.GetCacheStr("s"));

        LocalStorageUtil.SetCacheInt("i", -4);
        LocalStorageUtil.SetCacheFloat("f", 0.5f);
        LocalStorageUtil.SetCacheStr("s", "文本");
        Assert.Equal(-4, LocalStorageUtil.GetCacheInt("i"));
        Assert.Equal(0.5f, LocalStorageUtil.GetCacheFloat("f"));
        Assert.Equal("文本", LocalStorageUtil.GetCacheStr("s"));

        LocalStorageUtil.DeleteCache("i");
        LocalStorageUtil.DeleteCache("never");
        // Reading 0 alone could not tell a deleted key from a stored zero, so the store itself is
        // asked.
        Assert.False(KeyValueStore.Current.HasKey("i"));
        Assert.Equal(0, LocalStorageUtil.GetCacheInt("i"));
    }
}
