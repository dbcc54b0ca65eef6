/*
 * Pins the text that RecordSerializer.ToJson and Quote produce, with small private types as input.
 * Most ToJson results are compared as whole strings, so field order, spacing and left-out members
 * all count.
 */
using System.Globalization;

namespace Swarmhold.Tests.Platform;

public class RecordSerializerTests
{
#pragma warning disable CS0414, CS0649 // fields exist to be written out
    /// <summary>
    /// Mixes members that must be written with ones that must not: the private field, the property,
    /// the static, the constant and the method have no place in the expected text.
    /// </summary>
    private sealed class Finish
    {
        public int level_number = 3;
        public string levelName = "3_Level3";
        public bool level_random;
        public string? missing;
        public int _continue;
        private int _hidden = 9;
        public int Property { get; set; } = 5;
        public static int Shared = 1;
        public const int Constant = 2;
        public float ratio = 1.5f;
        public int Hidden() => _hidden;
    }

    private class Base
    {
        public int first = 1;
    }

    private sealed class Derived : Base
    {
        public int second = 2;
    }

    private enum Outcome { Win = 1, Lose = 2 }

    private sealed class WithNested
    {
        /// <summary>
        /// Enums are written as their number, so Lose comes out as 2 and not as a name.
        /// </summary>
        public Outcome outcome = Outcome.Lose;
        public int[] counts = [1, 2];
        public Base inner = new();
    }
#pragma warning restore CS0414, CS0649

    [Fact]
    public void Public_fields_come_out_in_declaration_order_as_compact_json()
    {
        Assert.Equal(
            """{"level_number":3,"levelName":"3_Level3","level_random":false,"missing":null,"_continue":0,"ratio":1.5}""",
            RecordSerializer.ToJson(new Finish()));
    }

    [Fact]
    public void Base_class_fields_come_first_then_nested_values()
    {
        Assert.Equal("""{"first":1,"second":2}""", RecordSerializer.ToJson(new Derived()));
        Assert.Equal("""{"outcome":2,"counts":[1,2],"inner":{"first":1}}""", RecordSerializer.ToJson(new WithNested()));
    }

    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("two\nlines\r\n", "\"two\\nlines\\r\\n\"")]
    [InlineData("tab\there", "\"tab\\there\"")]
    [InlineData("\b\f", "\"\\b\\f\"")]
    [InlineData("bell\u0007", "\"bell\\u0007\"")]
    [InlineData("Уровень/é", "\"Уровень/é\"")]
    public void Strings_get_the_standard_escapes(string text, string json) => Assert.Equal(json, RecordSerializer.Quote(text));

    [Fact]
    public void Numbers_do_not_depend_on_the_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 1.5 as 1,5, and that comma would split the value in JSON.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Contains("\"ratio\":1.5", RecordSerializer.ToJson(new Finish()));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
