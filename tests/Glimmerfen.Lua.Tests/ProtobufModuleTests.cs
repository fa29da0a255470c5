/*
 * Checks the pb module, which parses a proto3 schema given as text and converts between Lua tables
 * and encoded bytes. The constructor registers the module and publishes the schema as the global
 * proto before a script runs, so each chunk can require pb and load the schema itself.
 */
using System.Text;

namespace Glimmerfen.Lua.Tests;

public sealed class ProtobufModuleTests : IDisposable
{
    private const string Proto = """
        syntax = "proto3";
        package shop;
        enum Kind { NONE = 0; BOOSTER = 1; COINS = 2; }
        message Item { string id = 1; int32 price = 2; Kind kind = 3; repeated int32 counts = 4; bool hot = 5; double weight = 6; sint64 delta = 7; }
        message Catalogue { string title = 1; repeated Item items = 2; bytes blob = 3; }
        """;

    private readonly ScriptState state = new([typeof(ProtobufModule)]);

    public ProtobufModuleTests()
    {
        state.RegisterModule("pb", new ProtobufModule());
        state.SetGlobal("proto", Proto);
    }

    public void Dispose() => state.Dispose();

    private object Run(string code) => state.Execute(Encoding.UTF8.GetBytes(code), "pb.lua");

    [Fact]
    public void ANestedMessageRoundTripsWithEveryFieldKindThePackageUses()
    {
        // The raw literal passes the backslash escapes on to Lua, so blob is three bytes starting
        // with a NUL, and its length of 3 shows that the NUL did not cut it short.
        var result = Run("""
            local pb = require("pb")
            assert(pb.load(proto))
            local bytes = pb.encode("shop.Catalogue", {
              title = "商店", blob = "\0\1\2",
              items = { { id = "bomb", price = 120, kind = "BOOSTER", counts = { 1, 3, 5 }, hot = true, weight = 0.5, delta = -7 },
                        { id = "pile", price = 0, kind = 2 } } })
            local back = pb.decode("shop.Catalogue", bytes)
            local a, b = back.items[1], back.items[2]
            return table.concat({ back.title, #back.blob, a.id, a.price, a.kind, #a.counts, a.counts[3], tostring(a.hot),
                                  a.weight, a.delta, b.kind, b.price, #b.counts, tostring(b.hot), #bytes > 0 and "bytes" or "" }, ",")
            """);
        // An enum may be given by name or number but decodes to its name, so kind = 2 returns as
        // COINS. Fields the second item omits come back as defaults: an empty counts table and
        // false for hot.
        Assert.Equal("商店,3,bomb,120,BOOSTER,3,5,true,0.5,-7,COINS,0,0,false,bytes", result);
    }

    [Theory]
    [InlineData("pb.encode('shop.Item', { price = 'cheap' })", "shop.Item.price needs an integer, got a string")]
    [InlineData("pb.encode('shop.Missing', {})", "no message type 'shop.Missing'")]
    [InlineData("pb.decode('shop.Item', '\\255\\255')", "pb.decode: shop.Item")]
    [InlineData("pb.load('message {')", "pb.load: line 1")]
    public void BadInputIsAClearScriptError(string code, string fragment)
    {
        var error = Assert.Throws<ScriptException>(() => Run("local pb = require('pb'); pb.load(proto); " + code));
        Assert.Contains(fragment, error.Headline, StringComparison.Ordinal);
        Assert.StartsWith("pb.lua:1:", error.Headline, StringComparison.Ordinal);
    }
}
