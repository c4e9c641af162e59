using System.Globalization;
using System.Text.Json;
using CsCheck;

namespace Barricade.Tests.Shared;

/// <summary>
/// Random JSON texts for the loaders' property tests: nested objects and lists whose keys are
/// drawn mostly from the real ones, holding values of every type, so wrong types, nulls and
/// duplicate keys come up often. Linked into the test projects that need it.
/// </summary>
internal static class RandomJson
{
    public static Gen<string> Text(string[] keys) => Gen.Recursive<string>((depth, self) =>
    {
        var scalar = Gen.OneOf(
            Gen.Const("null"), Gen.Const("true"), Gen.Const("false"),
            Gen.OneOf(Gen.Const("1e400"), Gen.Const("-0"), Gen.Const("2147483648"), Gen.Const("0.5"), Gen.Const("1.0")),
            Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
            Gen.Double.Select(d => d.ToString("R", CultureInfo.InvariantCulture)),
            Gen.String.Select(s => JsonSerializer.Serialize(s)));
        if (depth > 3)
            return scalar;
        var key = Gen.OneOf<string>(Gen.OneOf(keys), Gen.String);
        var member = Gen.Select(key, self, (k, v) => JsonSerializer.Serialize(k) + ":" + v);
        return Gen.Frequency(
            (3, scalar),
            (2, self.Array[0, 4].Select(items => "[" + string.Join(",", items) + "]")),
            (4, member.Array[0, 6].Select(items => "{" + string.Join(",", items) + "}")));
    });
}
