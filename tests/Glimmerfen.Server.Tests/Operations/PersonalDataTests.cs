/*
 * Checks that payee data and the advertising id leave the server only masked and are stored only
 * sealed. The server tests send known values through the client, search the log, answers and rows
 * for them, then open the stored cells with a PersonalDataProtector built on the server's own key.
 * A sealed value is tied to its key, a record id and a field, so reading it back must name the
 * same three. Further tests cover the masks, the key file and the refusal to start on a database
 * with another key.
 */
using System.Text;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Security;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Operations;

public class PersonalDataTests
{
    private const string Account = "li.si.private@example.cn";
    private const string Phone = "13987654321";
    private const string Name = "李四光";

    [Theory]
    [SqliteData, PostgresData]
    public async Task PersonalDataIsNeverLoggedAndIsStoredOnlySealed(string database)
    {
        await using var server = await TestServer.StartWithEnvelopesOf(database, 40m);
        var client = server.Client;
        await server.CreditAsync("dev-pii", 1);

        var trigger = await client.WithdrawAsync("dev-pii", Cash.Trigger(account: Account, phone: Phone, name: Name));
        await client.AnswerAsync<GCData_Cash_Record_V2>(new CGData_Cash_Record_V2(), "dev-pii");
        // The extra digit makes the phone number invalid, and the next request comes from an
        // account without money. Both are refusals that carry personal data, which must not reach
        // the log either.
        await client.RefusalAsync(Cash.Trigger(account: Account, phone: Phone + "0", name: Name), "dev-pii");
        await client.RefusalAsync(Cash.Trigger(account: Account, phone: Phone, name: Name), "dev-poor");
        // The closing brace is left out, so parsing fails with the personal data in the body.
        var broken = Encoding.UTF8.GetBytes($"{{\"cashNum\":30,\"aliPayAccount\":\"{Account}\",\"phoneNumber\":\"{Phone}\",\"realName\":\"{Name}\"");
        await client.PostRawAsync("/cash/trigger/v2", MessageProtocol.Frame(broken), "dev-pii");
        var listed = await server.Desk().ListAsync(pendingOnly: false);

        var log = server.Log.Text;
        Assert.Contains(trigger.uuid, log); // the log does tell of the withdrawal
        // The last entry is the final eight digits of Phone, which catches a number logged only in
        // part.
        foreach (var secret in new[] { Account, Phone, Name, "87654321" })
        {
            Assert.DoesNotContain(secret, log);
            Assert.DoesNotContain(secret, Newtonsoft.Json.JsonConvert.SerializeObject(trigger));
            Assert.DoesNotContain(secret, Newtonsoft.Json.JsonConvert.SerializeObject(listed));
        }
        // Selecting all columns also covers those added later. A single row shows that the refused
        // requests stored nothing.
        var row = (await server.QueryAsync<dynamic>("SELECT * FROM withdrawals")).Single() as IDictionary<string, object>;
        var stored = string.Join("|", row.Values);
        Assert.DoesNotContain(Account, stored);
        Assert.DoesNotContain(Phone, stored);
        Assert.DoesNotContain(Name, stored);
        var protector = new PersonalDataProtector(server.Options.Key);
        // Withdrawal fields are sealed under the withdrawal's uuid as record id.
        Assert.Equal(Phone, protector.TryDecrypt((string)row["phone_number_enc"], trigger.uuid, WithdrawalFields.Phone));
        Assert.Equal(Name, protector.TryDecrypt((string)row["real_name_enc"], trigger.uuid, WithdrawalFields.Name));
        var listing = Assert.Single(listed);
        Assert.Equal(("l****@example.cn", "李**", "139****4321"), (listing.Account, listing.Name, listing.Phone));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task TheAdvertisingIdIsStoredOnlySealed(string database)
    {
        const string Idfa = "6D92078A-8246-4BA4-AE5B-76104861E7DC";
        await using var server = await TestServer.StartAsync(database);
        var login = WireClient.Login("dev-idfa");
        login.deviceidfa = Idfa;

        // The record id is derived from the player id in the answer, so the login has to come
        // first.
        var id = (await server.Client.AnswerAsync<GCData_Login>(login, "dev-idfa")).id;

        var stored = await server.ScalarAsync<string>("SELECT device_idfa FROM players WHERE id = @id", new { id });
        Assert.DoesNotContain(Idfa, stored);
        Assert.DoesNotContain(Idfa, server.Log.Text);
        var protector = new PersonalDataProtector(server.Options.Key);
        Assert.Equal(Idfa, protector.TryDecrypt(stored, PlayerFields.RecordId(id), PlayerFields.AdvertisingId));
    }

    [Fact]
    public void ASealedValueOpensOnlyWithItsKeyAndOnlyInItsPlace()
    {
        var key = new byte[32];
        key[0] = 1;
        var protector = new PersonalDataProtector(key);
        var otherKey = new byte[32];

        var sealedPhone = protector.Encrypt(Phone, "uuid-1", WithdrawalFields.Phone);

        // Sealing the same phone twice gives different text, so stored values can't be compared
        // for equality without opening them.
        Assert.NotEqual(sealedPhone, protector.Encrypt(Phone, "uuid-1", WithdrawalFields.Phone));
        Assert.Equal(Phone, protector.TryDecrypt(sealedPhone, "uuid-1", WithdrawalFields.Phone));
        // TryDecrypt answers null instead of throwing, whether the key, the record, the field or
        // the text itself is wrong.
        Assert.Null(new PersonalDataProtector(otherKey).TryDecrypt(sealedPhone, "uuid-1", WithdrawalFields.Phone));
        Assert.Null(protector.TryDecrypt(sealedPhone, "uuid-2", WithdrawalFields.Phone));
        Assert.Null(protector.TryDecrypt(sealedPhone, "uuid-1", WithdrawalFields.Name));
        // Replacing the last four characters keeps the length, so it is the changed content that
        // is refused.
        Assert.Null(protector.TryDecrypt(sealedPhone[..^4] + "AAA=", "uuid-1", WithdrawalFields.Phone));
    }

    /// <summary>
    /// An address keeps its first character and its domain; a longer account keeps three characters
    /// in front and four behind, and a short one only the first. Four stars stand for the rest
    /// whatever its length. Characters are counted as a reader sees them: a letter with a combining
    /// accent, or an emoji with its skin tone, is one.
    /// </summary>
    [Theory]
    [InlineData("13812345678", "138****5678")]
    [InlineData("abc@qq.com", "a****@qq.com")]
    [InlineData("zhangsan", "zha****gsan")]
    [InlineData("abc", "a****")]
    [InlineData("", "")]
    [InlineData("😀bc@qq.com", "😀****@qq.com")]
    [InlineData("e\u0301lise", "e\u0301****")]
    [InlineData("👍🏽👍🏽👍🏽12345678", "👍🏽👍🏽👍🏽****5678")]
    public void AccountsAreMaskedToARecognisablePart(string account, string masked)
    {
        Assert.Equal(masked, PersonalDataMask.Account(account));
    }

    /// <summary>
    /// Here each hidden character gets its own star, with at least one, so a name of a single
    /// character does not look complete. The family emoji and the surrogate pair count as one
    /// character each.
    /// </summary>
    [Theory]
    [InlineData("张三丰", "张**")]
    [InlineData("李四", "李*")]
    [InlineData("王", "王*")]
    [InlineData("👨‍👩‍👧小明", "👨‍👩‍👧**")]
    [InlineData("𠀋一", "𠀋*")]
    public void NamesKeepTheirFirstCharacter(string name, string masked)
    {
        Assert.Equal(masked, PersonalDataMask.Name(name));
    }

    [Fact]
    public void TheFirstStartCreatesAPrivateRandomKeyFileAndLaterStartsReuseIt()
    {
        var folder = Directory.CreateTempSubdirectory("glimmer-key-test-").FullName;
        try
        {
            var first = ServerSecrets.LoadOrCreateKey(folder);
            var second = ServerSecrets.LoadOrCreateKey(folder);
            // Another folder gets a key of its own, so the match above does not come from a fixed
            // key.
            var other = ServerSecrets.LoadOrCreateKey(Directory.CreateDirectory(Path.Combine(folder, "other")).FullName);

            Assert.Equal(32, first.Length);
            Assert.Equal(first, second);
            Assert.NotEqual(first, other);
            // File.GetUnixFileMode is not supported on Windows.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, ServerSecrets.FileName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task AServerWithAnotherKeyRefusesToStartOnTheDatabase(string database)
    {
        await using var server = await TestServer.StartAsync(database);
        // Database and folders are those of the running server and only the key differs. Port 0
        // lets the system pick a free one.
        var options = new Glimmerfen.Server.Hosting.ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = server.Database,
            ContentFolder = server.Options.ContentFolder,
            DataFolder = server.Options.DataFolder,
            Key = new byte[32],
        };

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(options));

        Assert.Contains("key", error.Message);
    }
}
