using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zentrel.Fuzz;

/// <summary>The damage a fuzzer does: to text, to bytes, and to JSON trees (values of the wrong kind, out of range, huge, missing).</summary>
public static class Mutators
{
    const string CodeAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_=+/ ";
    const string JsonAlphabet = "{}[]\":,.-+eE0123456789 \\/ntfrul#aZ\u00e9\u4e2d\0\n";

    /// <summary>One to three character edits (change, insert, delete, cut the rest) drawn from <paramref name="alphabet"/>.</summary>
    public static string MutateText(string text, Random random, string alphabet = CodeAlphabet)
    {
        var chars = new List<char>(text);
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(chars.Count + 1);
            switch (random.Next(4))
            {
                case 0 when at < chars.Count: chars[at] = alphabet[random.Next(alphabet.Length)]; break;
                case 1: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                case 2 when at < chars.Count: chars.RemoveAt(at); break;
                default: if (at < chars.Count) chars.RemoveRange(at, chars.Count - at); break;
            }
        }
        return new string(chars.ToArray());
    }

    /// <summary>Character edits with JSON's punctuation, and now and then a run of nesting or a very long token.</summary>
    public static string MutateJsonText(string text, Random random)
    {
        switch (random.Next(12))
        {
            case 0:
            {
                int at = random.Next(text.Length + 1);
                int depth = 1 + random.Next(5000);
                return text[..at] + new string(random.Next(2) == 0 ? '[' : '{', depth) + text[at..];
            }
            case 1:
            {
                int at = random.Next(text.Length + 1);
                return text[..at] + new string((char)('0' + random.Next(10)), 1 + random.Next(2000)) + text[at..];
            }
            default: return MutateText(text, random, JsonAlphabet);
        }
    }

    /// <summary>One to four byte edits: a flipped bit, a random byte, an insertion, a deletion, 0x00/0xFF, the rest cut.</summary>
    public static byte[] MutateBytes(byte[] data, Random random)
    {
        var bytes = new List<byte>(data);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(bytes.Count + 1);
            switch (random.Next(6))
            {
                case 0 when at < bytes.Count: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when at < bytes.Count: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                case 3 when at < bytes.Count: bytes.RemoveAt(at); break;
                case 4 when at < bytes.Count: bytes[at] = random.Next(2) == 0 ? (byte)0xFF : (byte)0x00; break;
                default: if (at < bytes.Count) bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// A copy of <paramref name="tree"/> with one to three of its nodes damaged: a value replaced by one of another
    /// kind or out of any sensible range, a member or entry removed, an entry repeated, a member renamed or added.
    /// </summary>
    public static string MutateJson(JToken tree, Random random)
    {
        var copy = tree.DeepClone();
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++)
        {
            var nodes = (copy is JContainer c ? c.DescendantsAndSelf() : [copy]).Where(n => n is not JProperty).ToList();
            var node = nodes[random.Next(nodes.Count)];
            switch (random.Next(8))
            {
                case 0 or 1 or 2:
                    if (node == copy) copy = Oddity(random);
                    else Replace(node, Oddity(random));
                    break;
                case 3 when node.Parent is JProperty member: member.Remove(); break;
                case 3 when node.Parent is JArray: node.Remove(); break;
                case 4 when node.Parent is JArray list:
                    for (int k = random.Next(1, 200); k > 0; k--) list.Add(node.DeepClone());
                    break;
                case 5 when node.Parent is JProperty { Parent: JObject owner } member:
                    string renamed = random.Next(3) switch { 0 => member.Name.ToUpperInvariant(), 1 => member.Name + "x", _ => "" };
                    if (owner.Property(renamed) == null) member.Replace(new JProperty(renamed, member.Value));
                    break;
                case 6 when node is JObject obj:
                    obj[random.Next(2) == 0 ? "-1" : "99999999999"] = Oddity(random);
                    break;
                default:
                    if (node != copy) Replace(node, nodes[random.Next(nodes.Count)].DeepClone());
                    break;
            }
        }
        return copy.ToString(Formatting.None);
    }

    static void Replace(JToken node, JToken with)
    {
        // A node may already have left the tree through an earlier edit.
        if (node.Parent != null) node.Replace(with);
    }

    static readonly Func<Random, JToken>[] Oddities =
    [
        _ => JValue.CreateNull(),
        _ => "",
        _ => "Max",
        _ => "#GG00ZZ",
        _ => "#FF000",
        _ => "Red",
        _ => -1,
        _ => 0,
        _ => int.MaxValue,
        _ => int.MinValue,
        _ => long.MaxValue,
        _ => new JValue(BigInteger.Pow(10, 30)),
        _ => new JValue(-BigInteger.Pow(10, 30)),
        _ => 1e39,
        _ => -1e39,
        _ => double.MaxValue,
        _ => 0.5,
        _ => -0.0,
        _ => true,
        _ => false,
        _ => new JObject(),
        _ => new JArray(),
        _ => new JArray(1),
        _ => new JArray(1, 2, 3, 4),
        _ => new JArray(JValue.CreateNull(), JValue.CreateNull()),
        r => new string('x', r.Next(1, 20000)),
        r => new JArray(Enumerable.Range(0, r.Next(1, 3000)).Select(i => (object)i).ToArray()),
        _ => new JObject { ["0"] = JValue.CreateNull() },
        _ => "2025-02-30",
    ];

    static JToken Oddity(Random random) => Oddities[random.Next(Oddities.Length)](random);
}
