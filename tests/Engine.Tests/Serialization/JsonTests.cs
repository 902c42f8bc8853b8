/*
 * Pins down the exact text Json.ToJson writes and what Json.FromJson accepts in return. Small
 * nested record classes supply the fields, and their initial values double as the defaults
 * expected when a member is missing. Most tests compare whole strings, so field order, spacing and
 * number format are part of the contract. The failure tests check where a JsonFormatException
 * points, and the second class covers fields that refer to engine objects.
 */
using System.Numerics;

namespace Engine.Tests;

public class JsonTests
{
    class Snap
    {
        public List<Entry> ints = new();
    }

    class Entry
    {
        public string k = "";
        public int v;
    }

    [Fact]
    public void Records_are_their_public_fields_compact_and_in_order()
    {
        // The second entry leaves v unset, and the expected text still holds "v":0, so default
        // values are written rather than dropped.
        var snap = new Snap { ints = { new Entry { k = "a", v = 1 }, new Entry { k = "b" } } };
        Assert.Equal("""{"ints":[{"k":"a","v":1},{"k":"b","v":0}]}""", Json.ToJson(snap));
        Assert.Equal("""{"ints":[]}""", Json.ToJson(new Snap()));
    }

    [Fact]
    public void Records_read_back_what_they_wrote()
    {
        Snap read = Json.FromJson<Snap>("""{"ints":[{"k":"a","v":1},{"k":"b","v":0}]}""")!;
        Assert.Equal(["a", "b"], read.ints.Select(e => e.k));
        Assert.Equal([1, 0], read.ints.Select(e => e.v));
    }

    enum Mode { Idle, Walk, Run }

    /// <summary>
    /// Field order here is the member order in the expected JSON. The const, static and readonly
    /// fields and the Computed property are there to be left out, so an added public mutable field
    /// changes the expected text.
    /// </summary>
    class Rich
    {
        public const int Version = 3;
        public static int Instances = 7;
        public readonly int fixedAtBirth = 4;
        public Mode mode = Mode.Run;
        public bool on = true;
        public Entry? child;
        public int[] counts = [1, 2];
        public Vector3 at = new(1, 2.5f, -3);
        public Color tint = Color.Red;
        public double precise = 0.1;
        public string? label = null;
        public int Computed => counts.Length;  // properties are not saved
    }

    [Fact]
    public void Enums_are_numbers_null_references_are_null_and_only_mutable_instance_fields_count() =>
        Assert.Equal(
            """{"mode":2,"on":true,"child":null,"counts":[1,2],"at":{"X":1,"Y":2.5,"Z":-3},"tint":{"r":1,"g":0,"b":0,"a":1},"precise":0.1,"label":null}""",
            Json.ToJson(new Rich()));

    [Fact]
    public void Rich_records_round_trip()
    {
        // The values set here differ from Rich's initial ones, so a reader that skipped a member
        // would leave the default behind and fail the checks.
        var rich = new Rich { mode = Mode.Walk, child = new Entry { k = "x", v = 9 }, at = new(0, -1, 7), tint = new Color(0.25f, 0.5f, 1f, 0.75f) };
        Rich read = Json.FromJson<Rich>(Json.ToJson(rich))!;
        Assert.Equal(Mode.Walk, read.mode);
        Assert.Equal(("x", 9), (read.child!.k, read.child.v));
        Assert.Equal(rich.at, read.at);
        Assert.Equal(rich.tint, read.tint);
    }

    class Base
    {
        public int first = 1;
        [Serialized] protected int guarded = 2;
    }

    class Derived : Base
    {
        [Serialized] private int secret = 3;
        private int hidden = 4;
        public int last = 5;
        public int Property { get; set; } = 6;

        /// <summary>
        /// FromJson has to build the object through this private constructor, because the field
        /// initialisers supply the defaults that missing members keep.
        /// </summary>
        Derived() { }   // records may keep their constructor to themselves

        public static Derived Create() => new();
        public (int guarded, int secret, int hidden, int property) Private => (guarded, secret, hidden, Property);
    }

    [Fact]
    public void Marked_private_fields_are_saved_after_base_fields_and_unmarked_ones_are_not()
    {
        Assert.Equal("""{"first":1,"guarded":2,"secret":3,"last":5}""", Json.ToJson(Derived.Create()));

        // "hidden" and "Property" name real members that are not saved, so they are ignored like
        // unknown ones: 40 and 60 are dropped, and 4 and 6 remain.
        Derived read = Json.FromJson<Derived>("""{"guarded":20,"secret":30,"hidden":40,"Property":60}""")!;
        Assert.Equal((20, 30, 4, 6), read.Private);
        Assert.Equal(1, read.first);   // missing: keeps its default
    }

    [Fact]
    public void Unknown_members_are_skipped_and_missing_ones_keep_their_defaults()
    {
        // "extra" nests an object inside an array, so skipping it must consume the whole value
        // before "more" can be read.
        Rich read = Json.FromJson<Rich>("""{"on":false,"extra":[1,{"deep":null}],"more":"x"}""")!;
        Assert.False(read.on);
        Assert.Equal(Mode.Run, read.mode);
        Assert.Equal([1, 2], read.counts);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n\t")]
    [InlineData("null")]
    [InlineData(" null\n")]
    public void Empty_text_and_null_read_as_none(string? text)
    {
        Assert.Null(Json.FromJson<Snap>(text));
        // Vector3 is a struct and cannot be null, so "none" comes back as its default value, zero.
        Assert.Equal(Vector3.Zero, Json.FromJson<Vector3>(text));
        Assert.Null(Json.FromJson(text, typeof(Snap)));
    }

    [Theory]
    [InlineData("""{"ints":[{"k":"a","v":x}]}""", "line 1, position 23")]
    [InlineData("{\n  \"ints\": [\n    {\"k\": \"a\",, \"v\": 1}\n  ]\n}", "line 3, position 15")]
    [InlineData("""{"k":"вошли", "v":x}""", "line 1, position 19")]   // counts characters, not UTF-8 bytes
    [InlineData("""{"ints":[]} trailing""", "line 1, position 13")]
    [InlineData("""{"ints":[""", "line 1, position 10")]
    public void Malformed_text_throws_with_line_and_position(string text, string where)
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.FromJson<Snap>(text));
        Assert.Contains(where, error.Message);
        Assert.False(string.IsNullOrWhiteSpace(error.Reason));
        Assert.Contains(error.Reason, error.Message);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_names_its_path()
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.FromJson<Snap>("""{"ints":[{"k":"a","v":"one"}]}"""));
        Assert.Equal("$.ints[0].v", error.Path);
        Assert.Contains("$.ints[0].v", error.Message);
        Assert.Contains("line 1", error.Message);
        Assert.Contains("Int32", error.Reason);
    }

    [Fact]
    public void Text_stays_as_written_except_what_JSON_must_escape()
    {
        var entry = new Entry { k = "вошли \"к нам\" \\ 😀 é\n\t\u0001" };
        string json = Json.ToJson(entry);
        Assert.Equal("""{"k":"вошли \"к нам\" \\ 😀 é\n\t\u0001","v":0}""", json);
        Assert.Equal(entry.k, Json.FromJson<Entry>(json)!.k);
    }

    class Numbers
    {
        public float f;
        public double d;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1f / 3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Floats_round_trip_exactly(float value)
    {
        // Dividing by 7.0 in double gives digits beyond float precision, so writing d as a float
        // would be caught.
        var numbers = new Numbers { f = value, d = value / 7.0 };
        Numbers read = Json.FromJson<Numbers>(Json.ToJson(numbers))!;
        // Bit patterns are compared because Equals treats 0 and -0, or two NaNs with different
        // payloads, as the same.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.f));
        Assert.Equal(BitConverter.DoubleToInt64Bits(numbers.d), BitConverter.DoubleToInt64Bits(read.d));
    }

    [Fact]
    public void Shared_options_cannot_be_changed_under_other_code() =>
        Assert.Throws<InvalidOperationException>(() => Json.Options.WriteIndented = true);
}

public class JsonReferenceTests
{
    sealed class Holder
    {
        public int n = 1;
        public Engine.Rendering.Texture2D? tex;
        public SceneObject? target;
    }

    [Fact]
    public void Engine_object_fields_are_written_as_null_and_read_as_none()
    {
        using var t = new Engine.Testing.TestWorld();
        var h = new Holder { tex = new Engine.Rendering.Texture2D(2, 2), target = t.Create("x") };
        string text = Json.ToJson(h);
        // Both references are live objects at this point, so the nulls come from the field types
        // and not from empty fields.
        Assert.Equal("""{"n":1,"tex":null,"target":null}""", text);
        var back = Json.FromJson<Holder>("""{"n":2,"tex":null,"target":null}""")!;
        Assert.Equal(2, back.n);
        Assert.Null(back.tex);
        // An object in place of an engine reference is an error, not something to skip like an
        // unknown member.
        Assert.Throws<JsonFormatException>(() => Json.FromJson<Holder>("""{"target":{"id":3}}"""));
    }
}
