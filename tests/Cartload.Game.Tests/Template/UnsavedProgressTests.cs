/*
 * Changes saved currencies on top of a store whose Flush can be made to throw, and counts what the
 * player and the log are told. The test goes through three phases: refusing, working again,
 * refusing once more. RefusingStore holds written values apart from committed ones, which lets the
 * test tell a value that is merely set from one that was saved.
 */
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Modules.Saves;

namespace Cartload.Game.Tests.Template;

/// <summary>A disk that refuses the save: told once on screen, not once per write, and told again after a recovery.</summary>
[Collection("Host")]
public sealed class UnsavedProgressTests : IDisposable
{
    /// <summary>
    /// Store, notices and log are reached through static members, so the host is reset before and
    /// after; the shared collection keeps these tests from running in parallel.
    /// </summary>
    public UnsavedProgressTests() => Host.Reset();

    public void Dispose() => Host.Reset();

    [Fact]
    public void A_refusing_disk_is_one_notice_and_one_error_line_until_saving_works_again()
    {
        var store = new RefusingStore();
        PlayerStore.Use(store);
        var notices = new List<string>();
        PlayerNotice.Shown += notices.Add;
        var errors = new List<string>();
        Log.WriteToStandardError = false;
        Log.AddSink((level, text) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        });

        store.Refuse = true;
        for (var i = 0; i < 5; i++)
        {
            Saves.SoftCurrency.Add(10);
        }

        Assert.Equal(["progress is not being saved: the disk is full"], notices);
        Assert.Single(errors);
        // Refused changes still count in play: 5 times 10 is 50.
        Assert.Equal(50, Saves.SoftCurrency.Value);

        store.Refuse = false;
        Saves.SoftCurrency.Add(1);
        // The earlier 50 was never committed, so 51 shows that the first working flush saves the
        // whole balance.
        Assert.Equal(51, store.Committed("SoftCurrency"));

        // The working save in between re-arms the notice, so a new refusal makes it two.
        store.Refuse = true;
        Saves.ChestKeys.Add(1);
        Assert.Equal(2, notices.Count);
    }

    /// <summary>A store whose disk can be told to refuse commits, as a full disk does.</summary>
    private sealed class RefusingStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _pending = new();
        private readonly MemoryKeyValueStore _committed = new();
        /// <summary>
        /// Keys written since the last flush that worked; a refused flush leaves them here for the
        /// next try.
        /// </summary>
        private readonly HashSet<string> _dirty = [];

        public bool Refuse { get; set; }

        public int Committed(string key) => _committed.GetInt(key);

        public bool HasKey(string key) => _pending.HasKey(key);

        public int GetInt(string key) => _pending.GetInt(key);

        public string GetString(string key) => _pending.GetString(key);

        public void SetInt(string key, int value)
        {
            _pending.SetInt(key, value);
            _dirty.Add(key);
        }

        public void SetString(string key, string value)
        {
            _pending.SetString(key, value);
            _dirty.Add(key);
        }

        public void DeleteAll() => _pending.DeleteAll();

        public void Flush()
        {
            // Throws before anything is copied or cleared, so a refusal loses no pending value.
            if (Refuse)
            {
                throw new StorageException("Cannot save to saves.db: database or disk is full") { Reason = "the disk is full" };
            }

            foreach (var key in _dirty)
            {
                _committed.SetString(key, "");
                _committed.SetInt(key, _pending.GetInt(key));
            }

            _dirty.Clear();
        }

        public void Dispose()
        {
            _pending.Dispose();
            _committed.Dispose();
        }
    }
}
