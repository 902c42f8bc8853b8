/*
 * Checks that UniDictionary keeps its public keys and values lists in step through adding,
 * changing, removing, looking up and logging.
 */
using Engine.Testing;
using Kestrel;

namespace Game.Tests;

public class UniDictionaryTests
{
    [Fact]
    public void Add_keeps_the_first_value_and_change_never_adds()
    {
        var d = new UniDictionary<string, int>();
        d.Add("a", 1);
        d.Add("a", 2);
        // Changing a missing key is silently ignored, as the failed lookup of "b" below shows.
        d.ChangeValue("b", 3);
        Assert.True(d.TryGetValue("a", out var v));
        Assert.Equal(1, v);
        Assert.False(d.TryGetValue("b", out _));
        d.ChangeValue("a", 5);
        d.TryGetValue("a", out v);
        Assert.Equal(5, v);
        d.Remove("a");
        Assert.Empty(d.keys);
        Assert.Empty(d.values);
    }

    [Fact]
    public void Lists_of_different_lengths_are_emptied_by_a_lookup()
    {
        var d = new UniDictionary<string, int>();
        d.Add("a", 1);
        // Writing to the public list directly leaves one key against two values. The lookup then
        // fails even for "a", which is present, and clears both lists.
        d.values.Add(9);
        Assert.False(d.TryGetValue("a", out var v));
        Assert.Equal(0, v);
        Assert.Empty(d.keys);
        Assert.Empty(d.values);
    }

    [Fact]
    public void Test_logs_the_count_then_each_key_and_value()
    {
        using var t = new TestWorld();
        var d = new UniDictionary<string, int>();
        d.Add("k", 7);
        d.Test();
        Assert.Equal(["x aqui 1", "k", "7"], t.Log.Messages);
    }
}
