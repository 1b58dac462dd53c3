/*
 * Makes the bytes of damaged settings files. The constructor builds one good file with encrypted
 * records; Make takes a kind's index and either damages that file or builds another around broken
 * values, so the damage can sit in the bytes, the JSON, the encrypted text or the record inside
 * it. One seeded generator drives the choices, so a file depends on the seed and on the earlier
 * calls to Make: calls must keep their order and must not overlap, as Random is not thread-safe.
 */
using System.Globalization;
using System.Text;
using Project;

namespace Shoal.StoreFuzz;

/// <summary>Damaged settings files of every kind, made from a good one with the game's real records in it.</summary>
public sealed class Mutator
{
    /// <summary>
    /// A name's position is the kind number that Make switches on, so the two must change together;
    /// the last kind is Make's default case.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "bit flips", "truncation", "random JSON", "invalid UTF-8", "lone surrogates", "huge numbers", "wrong kinds",
        "damaged encrypted values", "damaged record JSON",
    ];

    private readonly Random _random;
    private readonly byte[] _good;

    public Mutator(int seed)
    {
        _random = new Random(seed);
        _good = Encoding.UTF8.GetBytes(Settings(
            ("Project.LocalData", EncryptUtils.Encrypt("{\"stage\":57,\"currentChar\":0,\"unlockedChar\":[0]}")),
            ("Project.PlayerData", EncryptUtils.Encrypt("{\"musicVolume\":1,\"soundVolume\":0.5,\"hapticVibration\":true,\"stageResults\":[{\"stageID\":\"1\",\"results\":3}]}")),
            ("Project.DebugData", EncryptUtils.Encrypt("{\"debugMode\":false}")),
            ("WindowPlacement", "10,20,540,960")));
    }

    public byte[] Good => _good;

    /// <summary>
    /// Nothing is escaped here, so a value must already be valid inside a JSON string;
    /// DamagedCipher uses this to slip in an escape.
    /// </summary>
    private static string Settings(params (string Key, string Value)[] pairs)
    {
        var sb = new StringBuilder("{\n");
        for (int i = 0; i < pairs.Length; i++)
            sb.Append("  \"").Append(pairs[i].Key).Append("\": \"").Append(pairs[i].Value).Append('"').Append(i + 1 < pairs.Length ? ",\n" : "\n");
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Truncation keeps from zero bytes up to one less than the whole, so an empty file can occur.
    /// </summary>
    public byte[] Make(int kind) => kind switch
    {
        0 => BitFlips(),
        1 => _good[.._random.Next(_good.Length)],
        2 => Encoding.UTF8.GetBytes(RandomJson(0, top: true)),
        3 => InvalidUtf8(),
        4 => Surrogates(),
        5 => _random.Next(2) == 0
            ? Encoding.UTF8.GetBytes("{\"Project.LocalData\":" + Huge() + ",\"x\":\"y\"}")
            : Encoding.UTF8.GetBytes(Settings(("Project.LocalData", EncryptUtils.Encrypt("{\"stage\":" + Huge() + "}")))),
        6 => WrongKinds(),
        7 => Encoding.UTF8.GetBytes(Settings(("Project.LocalData", DamagedCipher()), ("Project.PlayerData", DamagedCipher()))),
        _ => Encoding.UTF8.GetBytes(Settings(("Project.LocalData", EncryptUtils.Encrypt(DamagedRecord())), ("Project.PlayerData", EncryptUtils.Encrypt(DamagedRecord())))),
    };

    private byte[] BitFlips()
    {
        var b = (byte[])_good.Clone();
        // One to eight flips of a single bit: 1 << 5 is 0x20 and turns 's' (0x73) into 'S' (0x53).
        // The same bit drawn twice flips back, so the result can equal the good file.
        for (int i = _random.Next(1, 9); i > 0; i--) b[_random.Next(b.Length)] ^= (byte)(1 << _random.Next(8));
        return b;
    }

    private byte[] InvalidUtf8()
    {
        var b = new List<byte>(_good);
        for (int i = _random.Next(1, 4); i > 0; i--)
        {
            byte[] bad = _random.Next(6) switch
            {
                0 => [0xFF],
                1 => [0xC0, 0xAF],                // overlong
                2 => [0xE2, 0x82],                // cut short
                3 => [0xED, 0xA0, 0x80],          // a surrogate in UTF-8
                4 => [0xF4, 0x90, 0x80, 0x80],    // beyond U+10FFFF
                _ => [(byte)_random.Next(0x80, 0x100)],
            };
            // The position runs from 1 to Count - 2, so the opening brace stays first, the closing
            // one last, and the bad bytes lie between them.
            b.InsertRange(_random.Next(1, b.Count - 1), bad);
        }
        return b.ToArray();
    }

    private byte[] Surrogates()
    {
        // One code unit from D800 to DFFF, escaped and without a partner. The last form below puts
        // it at index 3, between the two spaces before the first key, where JSON allows no escape.
        string Escape() => "\\u" + _random.Next(0xD800, 0xE000).ToString("x4", CultureInfo.InvariantCulture);
        var text = _random.Next(3) switch
        {
            0 => "{\"a\":\"" + Escape() + "\"}",
            1 => "{\"" + Escape() + "\":\"x\",\"b\":\"c\"}",
            _ => Encoding.UTF8.GetString(_good).Insert(3, Escape()),
        };
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>
    /// Each is a well-formed JSON number, so the trouble comes on conversion and not in the syntax:
    /// 2147483648 is one more than an int holds, and -1e400 is beyond a double.
    /// </summary>
    private string Huge() => _random.Next(6) switch
    {
        0 => "1e999999",
        1 => "-1e400",
        2 => "123456789012345678901234567890",
        3 => "2147483648",
        4 => "-0.0e-99999",
        _ => new string('9', _random.Next(20, 4000)),
    };

    private byte[] WrongKinds()
    {
        string[] values = ["1", "[]", "{}", "null", "true", "[\"a\",{\"b\":[1,2]}]", "{\"Project.LocalData\":1}", "\"\""];
        var sb = new StringBuilder("{");
        for (int i = _random.Next(1, 6); i > 0; i--)
            sb.Append("\"Project.").Append(_random.Next(2) == 0 ? "LocalData" : "PlayerData").Append("\":").Append(values[_random.Next(values.Length)]).Append(i > 1 ? "," : "");
        return Encoding.UTF8.GetBytes(sb.Append('}').ToString());
    }

    private string DamagedCipher()
    {
        var good = EncryptUtils.Encrypt("{\"stage\":12,\"currentChar\":0,\"unlockedChar\":[0]}");
        switch (_random.Next(6))
        {
            case 0:
                var c = good.ToCharArray();
                c[_random.Next(c.Length)] = "ABCxyz019+/="[_random.Next(12)];
                return new string(c);
            case 1: return good[.._random.Next(good.Length)];
            case 2: return Convert.ToBase64String(RandomBytes(_random.Next(0, 64)));
            case 3: return EncryptBytes(RandomBytes(_random.Next(1, 48)));                       // decrypts to bytes that are not UTF-8
            case 4: return "%%% not base64 %%%";
            // A backslash and an n, which a JSON parser turns into a line break inside the
            // encrypted value.
            default: return good.Insert(_random.Next(good.Length), "\\n");
        }
    }

    private static string EncryptBytes(byte[] plain)
    {
        // Encrypt takes text: Latin-1 keeps every byte a single char, then the cipher gets its UTF-8 bytes
        return EncryptUtils.Encrypt(Encoding.Latin1.GetString(plain));
    }

    /// <summary>
    /// Make encrypts this text, so the damage shows only after decryption. It is drawn separately
    /// for the two keys, so fields of one record can turn up under the other.
    /// </summary>
    private string DamagedRecord() => _random.Next(10) switch
    {
        0 => "{\"stage\":\"twelve\"}",
        1 => "{\"stage\":" + Huge() + "}",
        2 => "{\"unlockedChar\":{\"a\":1}}",
        3 => "{\"unlockedChar\":[null,1]}",
        4 => "{\"stageResults\":[null,{\"results\":\"x\"}]}",
        5 => "{\"stage\":-5,\"currentChar\":99999}",
        6 => "{\"musicVolume\":1e39}",
        7 => "{\"stage\":12",
        8 => "{\"stage\":\"\\ud800\",\"stageResults\":[{\"stageID\":\"\\udc00\"}]}",
        _ => RandomJson(0, top: true),
    };

    private byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        _random.NextBytes(b);
        return b;
    }

    private string RandomJson(int depth, bool top = false)
    {
        // Past depth 4 only picks 0 to 4 remain, none of which recurses, so nesting ends. At the
        // top, 6 and 7 both give an object.
        int pick = top ? _random.Next(8) : _random.Next(depth > 4 ? 5 : 7);
        switch (pick)
        {
            case 0: return "null";
            case 1: return _random.Next(2) == 0 ? "true" : "false";
            case 2: return _random.Next(3) == 0 ? Huge() : _random.Next(-1000, 1000).ToString(CultureInfo.InvariantCulture);
            case 3: case 4: return "\"" + RandomText() + "\"";
            case 5:
            {
                var sb = new StringBuilder("[");
                for (int i = _random.Next(4); i > 0; i--) sb.Append(RandomJson(depth + 1)).Append(i > 1 ? "," : "");
                return sb.Append(']').ToString();
            }
            default:
            {
                var sb = new StringBuilder("{");
                for (int i = _random.Next(5); i > 0; i--)
                    sb.Append('"').Append(_random.Next(3) == 0 ? "Project.LocalData" : RandomText()).Append("\":").Append(RandomJson(depth + 1)).Append(i > 1 ? "," : "");
                return sb.Append('}').ToString();
            }
        }
    }

    private string RandomText()
    {
        // Characters are drawn singly, so escapes come apart and a bare quote can end the string
        // early: JSON built from this text is not always valid.
        const string alphabet = "abcXYZ 09.é\\\"\\n\\u0041";
        var sb = new StringBuilder();
        for (int i = _random.Next(8); i > 0; i--) sb.Append(alphabet[_random.Next(alphabet.Length)]);
        var s = sb.ToString();
        // A lone backslash at the end would escape the quote the caller adds, so ab\ becomes ab\\.
        return s.EndsWith('\\') ? s + "\\" : s;
    }
}
