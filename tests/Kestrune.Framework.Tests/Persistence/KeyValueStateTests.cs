/*
 * Checks the keyed store through two concrete kinds: BankState, with numbers under string keys,
 * and CellStore, with objects under integer keys. A store keeps an ordered list of elements, which
 * is what gets saved, and an index for lookups by key; most tests change the store and then
 * compare the two. Keys, counts and the written JSON show the list, while ContainsKey, GetState
 * and Remove go through the index. Content files name the parts "_elements", "key" and "state",
 * whereas saves use "elements", "k" and "v". The game fixture supplies the assets and records the
 * log that Errors reads.
 */
using Kestrune.Common.Economy;
using Platform.Core;

namespace Kestrune.Framework.Tests.Persistence;

public sealed class KeyValueStateTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The store is created as a named asset of the running game, so that logged errors can be tied
    /// to it by name.
    /// </summary>
    T Store<T>(string name) where T : Platform.Assets.DataAsset => _game.loop.assets.Create<T>(name);

    /// <summary>
    /// The context name is put in front of the message, so a check for the store's name passes
    /// whether the name is in the text or only in the context.
    /// </summary>
    IEnumerable<string> Errors() => _game.Logged(LogLevel.Error).Select(e => $"({e.contextName}) {e.message}");

    [Fact]
    public void GetStateOfAnAbsentKeyAddsADefaultStateThatTheNextSaveHolds()
    {
        var cells = Store<CellStore>("Cells");
        var balances = Store<BankState>("Balances");

        // Reading is enough to add the key: the count is 1 and the save holds the element although
        // nothing was set.
        var cell = cells.GetState(5);
        Assert.Equal(0, balances.GetState("Coins"));

        Assert.Equal(1, cells.Count);
        Assert.Equal("""{"elements":[{"k":5,"v":{"level":0,"label":""}}]}""", SaveJson.Write(cells));
        Assert.Equal("""{"elements":[{"k":"Coins","v":0}]}""", SaveJson.Write(balances));

        // List and index share an object state: a change to it is saved.
        cell.level = 3;
        Assert.Same(cell, cells.GetState(5));
        Assert.Equal("""{"elements":[{"k":5,"v":{"level":3,"label":""}}]}""", SaveJson.Write(cells));
        Assert.Equal(1, cells.Count);
    }

    [Fact]
    public void ACreatorMakesTheStateOnlyWhenTheKeyIsAbsent()
    {
        var balances = Store<BankState>("Balances");
        int made = 0;

        Assert.Equal(7, balances.GetState("Coins", () => { made++; return 7; }));
        // The key exists by now, so the second creator does not run: the result stays 7 and made
        // stays 1.
        Assert.Equal(7, balances.GetState("Coins", () => { made++; return 9; }));

        Assert.Equal(1, made);
    }

    [Fact]
    public void SetStateWithNoKeysEmptiesTheStore()
    {
        var balances = Store<BankState>("Balances");
        // The function is called with the key, giving Coins 5 and Wood 4.
        balances.SetState(["Coins", "Wood"], key => key.Length);
        Assert.False(balances.isEmpty);

        balances.SetState([], _ => 1);

        Assert.True(balances.isEmpty);
        Assert.Equal(0, balances.Count);
        Assert.False(balances.ContainsKey("Coins"));
        Assert.Equal("""{"elements":[]}""", SaveJson.Write(balances));
    }

    [Fact]
    public void ALoadKeepsTheFileOrderAndTheSaveWritesItBack()
    {
        var balances = Store<BankState>("Balances");
        const string saved = """{"elements":[{"k":"C","v":3},{"k":"A","v":1},{"k":"B","v":2}]}""";

        SaveJson.Read(balances, saved);

        Assert.Equal(["C", "A", "B"], balances.keys);
        // Positions follow the order of the file, not of the alphabet: index 1 is A with state 1,
        // although C comes first.
        Assert.Equal("A", balances.GetKeyAt(1));
        Assert.Equal(1, balances.GetStateAt(1));
        Assert.Equal(2, balances.GetState("B"));
        Assert.Equal(3, balances.Count);
        Assert.Equal(saved, SaveJson.Write(balances));
    }

    [Fact]
    public void ALoadIntoAFullStoreKeepsNothingOfThePreviousContent()
    {
        var cells = Store<CellStore>("Cells");
        var old = cells.GetState(1);
        cells.GetState(2).level = 4;

        SaveJson.Read(cells, """{"elements":[{"k":1,"v":{"level":9,"label":"new"}}]}""");

        Assert.Equal([1], cells.keys);
        Assert.False(cells.ContainsKey(2));
        // A load makes new state objects, even for a key that was there before. A reference taken
        // before the load, like old, no longer belongs to the store.
        Assert.NotSame(old, cells.GetState(1));
        Assert.Equal(9, cells.GetState(1).level);
        Assert.Equal(1, cells.Count);
    }

    [Fact]
    public void RemoveTakesAKeyOutOfListAndIndexAndIgnoresAnAbsentOneSilently()
    {
        var balances = Store<BankState>("Balances");
        balances.SetState(["Coins", "Wood", "Stone"], _ => 1);

        balances.Remove("Gems");
        balances.Remove("Wood");

        Assert.Equal(["Coins", "Stone"], balances.keys);
        Assert.False(balances.ContainsKey("Wood"));
        Assert.Equal("""{"elements":[{"k":"Coins","v":1},{"k":"Stone","v":1}]}""", SaveJson.Write(balances));
        // The whole log must be empty, so removing the absent "Gems" may not even write a warning.
        Assert.Empty(_game.log);
    }

    /// <summary>
    /// The rule holds for both ways in, a save read by SaveJson and an asset file loaded as
    /// content. Of the two elements for A the state 1 stays and 3 is dropped, which leaves A, B and
    /// C and one error that names the key and the store.
    /// </summary>
    [Theory]
    [InlineData("save file")]
    [InlineData("designer data")]
    public void ARepeatedKeyKeepsItsFirstElementAndTheStoreStaysInStep(string form)
    {
        BankState balances;
        if (form == "save file")
        {
            balances = Store<BankState>("Balances");
            SaveJson.Read(balances, """{"elements":[{"k":"A","v":1},{"k":"B","v":2},{"k":"A","v":3},{"k":"C","v":4}]}""");
        }
        else
        {
            _game.WriteContent("assets/Balances.json", """
                { "$type": "Kestrune.Common.Economy.BankState", "$name": "Balances",
                  "_elements": [ { "key": "A", "state": 1 }, { "key": "B", "state": 2 }, { "key": "A", "state": 3 }, { "key": "C", "state": 4 } ] }
                """);
            _game.LoadContent();
            balances = _game.loop.assets.Get<BankState>("Balances");
        }

        Assert.Equal(["A", "B", "C"], balances.keys);
        Assert.Equal(1, balances.GetState("A"));
        Assert.Equal(4, balances.GetState("C"));
        Assert.Equal(3, balances.Count);
        var error = Assert.Single(Errors());
        Assert.Contains("\"A\"", error);
        Assert.Contains("Balances", error);

        // In step: removing a key takes exactly one element, and the save holds each key once.
        balances.Remove("A");
        Assert.Single(Errors());
        Assert.Equal("""{"elements":[{"k":"B","v":2},{"k":"C","v":4}]}""", SaveJson.Write(balances));
    }

    [Fact]
    public void SetStateWithARepeatedKeyThrowsButLeavesListAndIndexInStep()
    {
        var balances = Store<BankState>("Balances");

        // The states are character codes, so A gets 65 and B 66. The third key throws, C is never
        // reached, and what was added before the throw stays.
        Assert.Throws<ArgumentException>(() => balances.SetState(["A", "B", "A", "C"], key => key[0]));

        Assert.Equal(["A", "B"], balances.keys);
        Assert.False(balances.ContainsKey("C"));
        Assert.Equal('A', balances.GetState("A"));
        Assert.Equal(2, balances.Count);
        balances.Remove("B");
        // Remove reports an error when list and index disagree, so a silent removal shows that
        // they match.
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The store starts as X=1, A=2, Ab=3, Y=4 and the owner claims keys that start with A. A
    /// claimed key missing from the new list is dropped, as Ab is in all three cases. In the second
    /// case Y is not claimed but is in the new list, so it is written as 10 in its new place and
    /// not carried over a second time.
    /// </summary>
    [Theory]
    [InlineData("A;B", "A=10;B=10;X=1;Y=4")]
    [InlineData("B;Y", "B=10;Y=10;X=1")]
    [InlineData("", "X=1;Y=4")]
    public void ReplaceOwnedWritesTheOwnersKeysFirstAndCarriesTheUnclaimedOnesUntouched(string keys, string expected)
    {
        var balances = Store<BankState>("Balances");
        balances.SetState([new("X", 1), new("A", 2), new("Ab", 3), new("Y", 4)]);

        balances.ReplaceOwned(keys.Split(';', StringSplitOptions.RemoveEmptyEntries), _ => 10, key => key.StartsWith('A'));

        Assert.Equal(expected.Split(';'), balances.keys.Select(k => $"{k}={balances.GetState(k)}"));
        // Every key in the list must also be found by the index.
        Assert.Equal(balances.Count, balances.keys.Count(balances.ContainsKey));
        Assert.False(balances.ContainsKey("Ab"));
    }

    [Fact]
    public void ReplaceOwnedWithARepeatedKeyThrowsButLeavesListAndIndexInStep()
    {
        var balances = Store<BankState>("Balances");
        balances.SetState([new("X", 1)]);

        Assert.Throws<ArgumentException>(() => balances.ReplaceOwned(["A", "A"], _ => 2, _ => false));

        // The first A was written before the second one threw. X, which nobody claims, is carried
        // over even so; a failed call must not lose the states of others.
        Assert.Equal(["A", "X"], balances.keys);
        balances.Remove("A");
        balances.Remove("X");
        Assert.Empty(Errors());
        Assert.True(balances.isEmpty);
    }

    [Fact]
    public void MisuseFailsAtOnce()
    {
        var balances = Store<BankState>("Balances");
        balances.GetState("Coins");

        Assert.Throws<ArgumentException>(() => balances.Add("Coins"));
        Assert.Throws<ArgumentNullException>(() => balances.GetState(null!));
        // One element is stored, so index 1 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => balances.GetKeyAt(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => balances.GetElementAt(-1));
        // None of the failed calls may have added or removed an element.
        Assert.Equal(1, balances.Count);
    }

    [Fact]
    public void ContentFillsConcreteStoresThroughTheirGenericElements()
    {
        _game.WriteContent("assets/Balances.json", """
            { "$type": "Kestrune.Common.Economy.BankState", "$name": "Balances",
              "_elements": [ { "key": "Coins", "state": 120 }, { "key": "Wood", "state": 5.5 } ] }
            """);
        _game.WriteContent("assets/Cells.json", """
            { "$type": "Kestrune.Framework.Tests.Persistence.CellStore", "$name": "Cells",
              "_elements": [ { "key": 704, "state": { "level": 2, "label": "farm" } }, { "key": 3 } ] }
            """);

        _game.LoadContent();

        var balances = _game.loop.assets.Get<BankState>("Balances");
        var cells = _game.loop.assets.Get<CellStore>("Cells");
        Assert.Equal(["Coins", "Wood"], balances.keys);
        // The fraction survives the load, as balances are floating-point numbers.
        Assert.Equal(5.5, balances.GetState("Wood"));
        Assert.Equal([704, 3], cells.keys);
        Assert.Equal("farm", cells.GetState(704).label);
        // A state left out of the data is none; the key is still there.
        Assert.Null(cells.GetState(3));
        Assert.Empty(Errors());
    }
}
