/*
 * Exercises AccountStore through its public calls: registering, finding by auth id, renaming and
 * counting. Tests about the file itself open a store on a temporary folder, while the others use
 * an in-memory store of their own. Register returns the account together with its auth id, and the
 * tests use that id to check what was really stored.
 */
using System.Text;
using Microsoft.Data.Sqlite;

namespace Golf.Server.Tests;

/// <summary>The accounts' database: found again by their auth id, across a reopen of the file, with only
/// a digest of each auth id stored.</summary>
public sealed class AccountStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share this folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("golf-accounts-").FullName;

    /// <summary>
    /// Runs after the test body, when the stores declared with using are already closed.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void An_account_is_found_by_its_auth_id_after_the_file_is_reopened_and_the_file_never_holds_the_id()
    {
        Account account;
        string authId;
        // The store is closed before the file is read and reopened, so the later checks see what
        // reached the disk.
        using (AccountStore store = AccountStore.Open(folder))
        {
            (account, authId) = store.Register("Ada");
            Assert.Equal(account, store.Find(authId));
        }

        Assert.True(account.Id > 0);
        Assert.Matches("^[0-9a-f]{64}$", authId);
        byte[] file = File.ReadAllBytes(Path.Combine(folder, AccountStore.FileName));
        // ASCII decoding replaces bytes above 127 but leaves hex digits intact, so an id stored as
        // text would still be found, in either case.
        Assert.DoesNotContain(authId, Encoding.ASCII.GetString(file));
        Assert.DoesNotContain(authId.ToUpperInvariant(), Encoding.ASCII.GetString(file));

        using AccountStore reopened = AccountStore.Open(folder);
        Assert.Equal(account, reopened.Find(authId));
        Assert.Equal(1, reopened.Count);
    }

    /// <summary>
    /// One account exists, so a null result is not just an empty table. The quoted text would match
    /// that account if it were pasted into the SQL.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not an id we gave")]
    [InlineData("' OR 1=1 --")]
    public void An_empty_or_unknown_auth_id_finds_no_account(string? authId)
    {
        using AccountStore store = AccountStore.InMemory();
        store.Register("Ada");
        Assert.Null(store.Find(authId));
    }

    [Fact]
    public void Each_registration_is_a_new_player_with_its_own_auth_id()
    {
        using AccountStore store = AccountStore.InMemory();
        var (first, firstId) = store.Register("");
        var (second, secondId) = store.Register("");
        Assert.NotEqual(first.Id, second.Id);
        Assert.NotEqual(firstId, secondId);
        Assert.Equal(second, store.Find(secondId));
    }

    /// <summary>
    /// The bound is 32 characters: the SQL-like name has 33 and loses its last dash, and the 40
    /// digits stop after 32.
    /// </summary>
    [Theory]
    [InlineData(null, "Golfer 1")]
    [InlineData("   ", "Golfer 1")]
    [InlineData("  Ada  ", "Ada")]
    [InlineData("Robert'); DROP TABLE accounts; --", "Robert'); DROP TABLE accounts; -")]
    [InlineData("0123456789012345678901234567890123456789", "01234567890123456789012345678901")]
    public void A_new_account_takes_the_name_given_trimmed_and_bounded_or_one_of_ours(string? name, string expected)
    {
        using AccountStore store = AccountStore.InMemory();
        var (account, authId) = store.Register(name);
        Assert.Equal(expected, account.Name);
        Assert.Equal(expected, store.Find(authId)!.Name);
        Assert.Equal(1, store.Count);
    }

    /// <summary>
    /// The emoji takes two UTF-16 units, so a plain cut at the bound would keep a lone surrogate;
    /// the whole emoji must go.
    /// </summary>
    [Fact]
    public void A_name_cut_at_the_bound_never_keeps_half_a_character()
    {
        using AccountStore store = AccountStore.InMemory();
        string name = new string('a', AccountStore.MaxNameLength - 1) + "😀";
        Assert.Equal(new string('a', AccountStore.MaxNameLength - 1), store.Register(name).Account.Name);
    }

    [Fact]
    public void A_rename_is_kept_and_an_empty_one_keeps_the_old_name()
    {
        using AccountStore store = AccountStore.InMemory();
        var (account, authId) = store.Register("Ada");
        Assert.Equal("Ada", store.Rename(account, " ").Name);
        // The account passed in is still the first one; the new name is in the returned value and
        // in the store.
        Assert.Equal("Grace", store.Rename(account, "Grace").Name);
        Assert.Equal("Grace", store.Find(authId)!.Name);
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_a_clear_failure()
    {
        File.WriteAllText(Path.Combine(folder, AccountStore.FileName), "this is not a database, just text that fills the header and more");
        // Dispose is there in case Open succeeds, so that no open file blocks the folder's
        // deletion.
        Assert.Throws<SqliteException>(() => AccountStore.Open(folder).Dispose());
    }
}
