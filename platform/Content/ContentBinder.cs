/*
 * Fills a record from UTF-8 JSON by reflection. BindRoot checks the bytes, then drives one
 * forward-only reader through ReadValue, which picks a branch by the target type and recurses
 * through ReadList and ReadObject. The readers share a contract: they start on the first token of
 * a value, end on its last, and set ok to false when something inside was reported. Positions, the
 * current path and the error count build up in the instance, so a binder serves one document. The
 * member cache and nullability context are static, shared by all binders and used under locks. A
 * type that cannot be filled raises NotSupportedException, which ContentLoader.Parse turns into an
 * error for the whole file.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Content;

/// <summary>Fills one record from one JSON document, recording where each field was written and every mismatch found.</summary>
/// <remarks>A wrong value is reported and skipped, so one pass finds every mismatch of the file, not just the first.</remarks>
internal sealed class ContentBinder
{
    /// <summary>
    /// Comments are skipped rather than allowed, so the read loops never meet a comment token.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Shared by all binders and locked in MembersOf. An inner dictionary is not changed once
    /// stored, so callers read it outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> MemberCache = [];

    private readonly byte[] _utf8;
    private readonly string _file;
    private readonly ContentErrors _errors;
    /// <summary>
    /// Ascending byte offsets at which lines begin, counted from the start of the buffer, BOM
    /// included. The leading 0 gives every offset a line: "{\n}" yields 0 and 2.
    /// </summary>
    private readonly List<int> _lineStarts = [0];
    /// <summary>
    /// Keyed by the path as spelled in the file and compared by case, unlike the member lookup,
    /// which ignores case.
    /// </summary>
    private readonly Dictionary<string, (int Line, int Column)> _positions = new(StringComparer.Ordinal);
    private readonly int _bomLength;
    /// <summary>
    /// Path of the value or field being read. Exceptions from the reader carry no field path, so
    /// BindRoot's catch blocks take it from here.
    /// </summary>
    private string _currentPath = "";

    /// <summary>
    /// The array is kept, not copied. It must not change while the binder is in use, because the
    /// line starts are computed once here.
    /// </summary>
    public ContentBinder(byte[] utf8, string file, ContentErrors errors)
    {
        _utf8 = utf8;
        _file = file;
        _errors = errors;
        _bomLength = utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? 3 : 0;
        for (var i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                _lineStarts.Add(i + 1);
            }
        }
    }

    /// <summary>
    /// Counts this binder's problems only. The shared error list may already hold those of other
    /// files, so ContentLoader judges the record by this number.
    /// </summary>
    public int ErrorCount { get; private set; }

    /// <summary>Where each field path was written, for problems that validation reports later.</summary>
    public IReadOnlyDictionary<string, (int Line, int Column)> Positions => _positions;

    /// <summary>
    /// Returns the filled record, or null after at least one problem was added.
    /// NotSupportedException is left to the caller.
    /// </summary>
    public object? BindRoot(Type type)
    {
        // Tested before parsing, so that a bad byte is reported by its own value and place.
        if (FirstInvalidUtf8() is { } bad)
        {
            // This offset already counts from the start of the buffer, so the BOM length is not
            // added as it is in Position.
            var (badLine, badColumn) = PositionOf(bad);
            AddError(badLine, badColumn, "", string.Create(CultureInfo.InvariantCulture, $"the file is not valid UTF-8 text (byte 0x{_utf8[bad]:X2}); save it as UTF-8"));
            return null;
        }

        var reader = new Utf8JsonReader(_utf8.AsSpan(_bomLength), ReaderOptions);
        try
        {
            // IsBlank comes first because the reader throws on input without a token, which would
            // be reported as invalid JSON instead of as an empty file.
            if (IsBlank() || !reader.Read())
            {
                AddError(0, 0, "", "the file is empty; expected an object");
                return null;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                Report(ref reader, "", $"expected an object, got {Describe(ref reader)}");
                return null;
            }

            // The root has the empty path, so a validation problem reported with "" points at the
            // opening brace.
            var value = ReadValue(ref reader, type, "", out var ok);

            // Anything after the root object is malformed; the reader throws on it.
            while (reader.Read())
            {
            }

            // A record with a bad field is only partly filled, so it is dropped here although
            // ReadValue returned it.
            return ok ? value : null;
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0) + 1;
            var column = (int)(e.BytePositionInLine ?? 0) + 1;
            AddError(line, column, _currentPath, "invalid JSON: " + TrimLocation(e.Message));
            return null;
        }
        catch (InvalidOperationException e)
        {
            // A string escape that decodes to a lone surrogate ("\uD800") cannot become text.
            Report(ref reader, _currentPath, "invalid text in a string: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Null is also a legitimate result, so callers must go by ok and not by the returned value.
    /// The list test has to precede ReadObject, which would otherwise expect an object for a
    /// List&lt;T&gt;.
    /// </summary>
    private object? ReadValue(ref Utf8JsonReader reader, Type type, string path, out bool ok)
    {
        _currentPath = path;
        // Recorded before reading, because afterwards the reader stands on the closing token of a
        // list or object.
        _positions[path] = Position(ref reader);
        ok = true;
        var underlying = Nullable.GetUnderlyingType(type);
        // ReadObject has already refused null for non-nullable members. List items come here
        // unchecked, so a null in a list of strings is kept as an item, while one in a list of int
        // is a mismatch.
        if (reader.TokenType == JsonTokenType.Null)
        {
            if (!type.IsValueType || underlying is not null)
            {
                return null;
            }

            return Mismatch(ref reader, type, path, out ok);
        }

        // A boxed int can be stored in an int? member, so from here on a nullable type is read as
        // its underlying type.
        type = underlying ?? type;
        if (type == typeof(string))
        {
            return reader.TokenType == JsonTokenType.String ? reader.GetString() : Mismatch(ref reader, type, path, out ok);
        }

        if (type == typeof(bool))
        {
            return reader.TokenType switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                _ => Mismatch(ref reader, type, path, out ok),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(ref reader, type, path, out ok);
        }

        if (IsNumber(type))
        {
            return ReadNumber(ref reader, type, path, out ok);
        }

        if (ElementTypeOf(type) is { } elementType)
        {
            return ReadList(ref reader, type, elementType, path, out ok);
        }

        return ReadObject(ref reader, type, path, out ok);
    }

    /// <summary>
    /// Accepts a declared name in any case, or a whole number that equals a declared value.
    /// </summary>
    private object? ReadEnum(ref Utf8JsonReader reader, Type type, string path, out bool ok)
    {
        ok = true;
        if (reader.TokenType == JsonTokenType.String)
        {
            var name = reader.GetString()!;
            // Compared with the declared names because Enum.Parse on the raw text would also take
            // "3" or a comma-separated list.
            foreach (var candidate in Enum.GetNames(type))
            {
                if (string.Equals(candidate, name, StringComparison.OrdinalIgnoreCase))
                {
                    return Enum.Parse(type, candidate);
                }
            }
        }
        else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number))
        {
            // ToObject does not check that the value is declared, so IsDefined does. A flag
            // combination without a name of its own is rejected.
            var value = Enum.ToObject(type, number);
            if (Enum.IsDefined(type, value))
            {
                return value;
            }
        }

        ok = false;
        Report(ref reader, path, $"expected {Expected(type)}, got {Describe(ref reader)}");
        reader.Skip();
        return null;
    }

    /// <summary>
    /// The TryGet methods return false for a number that does not fit, so 300 for a byte or 1.5 for
    /// an int falls through to the mismatch.
    /// </summary>
    private object? ReadNumber(ref Utf8JsonReader reader, Type type, string path, out bool ok)
    {
        ok = true;
        if (reader.TokenType == JsonTokenType.Number)
        {
            // 1e39 is valid JSON but beyond the range of a float and can parse as infinity, hence
            // the finite test.
            if (type == typeof(float) && reader.TryGetSingle(out var f) && float.IsFinite(f))
            {
                return f;
            }

            if (type == typeof(double) && reader.TryGetDouble(out var d) && double.IsFinite(d))
            {
                return d;
            }

            if (type == typeof(int) && reader.TryGetInt32(out var i))
            {
                return i;
            }

            if (type == typeof(long) && reader.TryGetInt64(out var l))
            {
                return l;
            }

            if (type == typeof(byte) && reader.TryGetByte(out var b))
            {
                return b;
            }
        }

        return Mismatch(ref reader, type, path, out ok);
    }

    /// <summary>
    /// Reads arrays, lists and list interfaces. Reading goes on after a bad item, so one pass
    /// reports them all.
    /// </summary>
    private object? ReadList(ref Utf8JsonReader reader, Type type, Type elementType, string path, out bool ok)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            return Mismatch(ref reader, type, path, out ok);
        }

        ok = true;

        // Arrays are filled from a plain list; a list member gets the list type it declares (an interface: a List<T>).
        IList items = type.IsArray ? new List<object?>() : type.IsInterface ? NewList(elementType) : (IList)Create(type);
        // Counts items in the file, not items kept. In [1, "x", 3] read as int[], "x" is reported
        // at [1] and 3 is still read as [2], though it is the second item stored.
        var index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var item = ReadValue(ref reader, elementType, string.Create(CultureInfo.InvariantCulture, $"{path}[{index}]"), out var itemOk);
            ok &= itemOk;
            if (itemOk)
            {
                items.Add(item);
            }

            index++;
        }

        // The path still names the last item. Resetting it makes a syntax error found after the
        // list name the list.
        _currentPath = path;
        if (!type.IsArray)
        {
            return items;
        }

        // The length is known only now that every item is read, which is why arrays go through a
        // list first.
        var array = Array.CreateInstanceFromArrayType(type, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            array.SetValue(items[i], i);
        }

        return array;
    }

    /// <summary>
    /// List&lt;T&gt; implements each of the interfaces ElementTypeOf recognises, and also the
    /// non-generic IList through which boxed items are added.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only for members declared as a list interface, which no content record declares settable; a native build checks every shipped content file in its smoke test.")]
    private static IList NewList(Type elementType) => (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;

    /// <summary>
    /// One shared context, used only under the lock in AcceptsNull because the class is not
    /// thread-safe.
    /// </summary>
    private static readonly System.Reflection.NullabilityInfoContext Nullability = new();

    /// <summary>
    /// Starts from a new instance and overwrites only what the file writes, so omitted fields keep
    /// their defaults. A struct stays boxed in target, so SetMember changes that same copy.
    /// </summary>
    private object? ReadObject(ref Utf8JsonReader reader, Type type, string path, out bool ok)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return Mismatch(ref reader, type, path, out ok);
        }

        ok = true;
        var members = MembersOf(type);
        var target = Create(type);
        // Ignores case like the member lookup. Unknown names are entered too, so one written twice
        // is reported first as unknown, then as a duplicate.
        var seen = new Dictionary<string, (int Line, int Column)>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!;
            // Builds paths such as "levels[2].name"; a field of the root gets no leading dot.
            var memberPath = path.Length == 0 ? name : path + "." + name;
            _currentPath = memberPath;
            // This is the place of the name, used for duplicates. The place of the value is
            // recorded later, by ReadValue or the null branch.
            var at = Position(ref reader);
            if (!seen.TryAdd(name, at))
            {
                // Keys are matched ignoring case, so "Level" and "level" are the same field written twice.
                var first = seen[name];
                AddError(at.Line, at.Column, memberPath, string.Create(CultureInfo.InvariantCulture, $"the field is written twice: at {first.Line}:{first.Column} and at {at.Line}:{at.Column}"));
                // Read moves from the name to its value, and Skip then jumps to the end of an
                // object or list and does nothing for a plain value. Without both, the loop would
                // take parts of the value for field names.
                reader.Read();
                reader.Skip();
                ok = false;
                continue;
            }

            if (!members.TryGetValue(name, out var member))
            {
                // Reported before the reader moves on, so that the location is that of the name.
                Report(ref reader, memberPath, $"unknown field of {type.Name}");
                reader.Read();
                reader.Skip();
                ok = false;
                continue;
            }

            reader.Read();
            object? value;
            bool memberOk;
            if (reader.TokenType == JsonTokenType.Null && !AcceptsNull(member))
            {
                // A field the record declares non-nullable needs a value: null is as wrong as a value of the wrong type.
                _positions[memberPath] = Position(ref reader);
                Report(ref reader, memberPath, $"expected {NullExpectation(MemberType(member))}, got null");
                value = null;
                memberOk = false;
            }
            else
            {
                value = ReadValue(ref reader, MemberType(member), memberPath, out memberOk);
            }

            if (memberOk)
            {
                // A refused value leaves the default in place. An accepted null does overwrite the
                // default, unlike a field that is left out.
                SetMember(member, target, value);
            }

            ok &= memberOk;
        }

        _currentPath = path;
        return target;
    }

    /// <summary>
    /// Reports before skipping, since Position and Describe look at the current token. The skip
    /// leaves the reader on the last token of the value, so the caller can go on with the next one.
    /// </summary>
    private object? Mismatch(ref Utf8JsonReader reader, Type type, string path, out bool ok)
    {
        ok = false;
        Report(ref reader, path, $"expected {Expected(type)}, got {Describe(ref reader)}");
        reader.Skip();
        return null;
    }

    private void Report(ref Utf8JsonReader reader, string path, string message)
    {
        var (line, column) = Position(ref reader);
        AddError(line, column, path, message);
    }

    /// <summary>
    /// Problems must be added through here, or ErrorCount falls behind and ContentLoader could
    /// return a record that had errors.
    /// </summary>
    private void AddError(int line, int column, string path, string message)
    {
        _errors.Add(new ContentError(_file, line, column, path, message));
        ErrorCount++;
    }

    /// <summary>
    /// The reader was given the bytes after the BOM, so its offsets are shifted back to offsets in
    /// the whole buffer.
    /// </summary>
    private (int Line, int Column) Position(ref Utf8JsonReader reader) => PositionOf((int)reader.TokenStartIndex + _bomLength);

    private (int Line, int Column) PositionOf(int offset)
    {
        // On a miss, BinarySearch returns the complement of the index of the next larger entry,
        // and the line is the one before. With starts 0, 10, 25 and offset 12 it returns ~2, so
        // the index is 1 and the line shown is 2.
        var line = _lineStarts.BinarySearch(offset);
        if (line < 0)
        {
            line = ~line - 1;
        }

        // Columns count characters, not bytes: UTF-8 continuation bytes do not start a character.
        var column = 1;
        // Starts after the BOM on the first line, so the BOM takes up no column. A two-byte "é"
        // adds one column.
        for (var i = Math.Max(_lineStarts[line], _bomLength); i < offset; i++)
        {
            if ((_utf8[i] & 0xC0) != 0x80)
            {
                column++;
            }
        }

        return (line + 1, column);
    }

    /// <summary>
    /// Quotes a number as written, so a message can read "expected a whole number, got 1.5".
    /// </summary>
    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => "a string",
        JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        _ => reader.TokenType.ToString(),
    };

    /// <summary>Whether a member may be written as null: nullable value types and members annotated as nullable.</summary>
    private static bool AcceptsNull(System.Reflection.MemberInfo member)
    {
        // For value types the type alone decides; annotations matter only for reference types.
        var type = MemberType(member);
        if (type.IsValueType)
        {
            return Nullable.GetUnderlyingType(type) is not null;
        }

        lock (Nullability)
        {
            var info = member switch
            {
                System.Reflection.FieldInfo f => Nullability.Create(f),
                System.Reflection.PropertyInfo p => Nullability.Create(p),
                _ => null,
            };
            // The write state counts because the binder sets the member. Only a definite NotNull
            // refuses null, so members compiled without annotations accept it.
            return info is null || info.WriteState != System.Reflection.NullabilityState.NotNull;
        }
    }

    private static string NullExpectation(Type type) =>
        type == typeof(string) ? "a string" : ElementTypeOf(type) is not null ? "a list" : "an object";

    private static string Expected(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(float) || type == typeof(double))
        {
            return "a number";
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(byte))
        {
            return "a whole number";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type == typeof(string))
        {
            return "a string";
        }

        if (type.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(type));
        }

        return ElementTypeOf(type) is not null ? "an array" : "an object";
    }

    /// <summary>
    /// Keep in step with ReadNumber and Expected. A type added only here would be refused for every
    /// number and described as an object.
    /// </summary>
    private static bool IsNumber(Type type) =>
        type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(long) || type == typeof(byte);

    /// <summary>
    /// Returns null for a type that is not a list. Only these exact generic types count, so a class
    /// derived from List&lt;T&gt; is read as an object. An array with several dimensions throws.
    /// </summary>
    private static Type? ElementTypeOf(Type type)
    {
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? type.GetElementType() : throw Unsupported(type);
        }

        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(IEnumerable<>) || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    /// <summary>
    /// Structs need no declared constructor. Other types need a public parameterless one, and the
    /// exception for those without passes through BindRoot to ContentLoader.Parse.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = JsonContracts.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = JsonContracts.KeptWhole)]
    private static object Create(Type type)
    {
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }

        if (type.IsAbstract || type.IsInterface || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw Unsupported(type);
        }

        return Activator.CreateInstance(type)!;
    }

    /// <summary>
    /// Maps the writable public instance members by name, inherited ones included. Readonly fields,
    /// indexers and properties without a public setter are left out, so a file that names them gets
    /// the unknown field error. Init-only properties count as writable.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = JsonContracts.KeptWhole)]
    private static Dictionary<string, MemberInfo> MembersOf(Type type)
    {
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var members = new Dictionary<string, MemberInfo>(StringComparer.OrdinalIgnoreCase);
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!field.IsInitOnly)
                {
                    members.TryAdd(field.Name, field);
                }
            }

            // Fields were added first and TryAdd keeps the first entry, so a field wins over a
            // property whose name differs only in case.
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
                {
                    members.TryAdd(property.Name, property);
                }
            }

            MemberCache[type] = members;
            return members;
        }
    }

    /// <summary>
    /// The cast holds because MembersOf stores only fields and properties.
    /// </summary>
    private static Type MemberType(MemberInfo member) =>
        member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;

    private static void SetMember(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo field)
        {
            field.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)member).SetValue(target, value);
        }
    }

    private static NotSupportedException Unsupported(Type type) =>
        new($"content cannot be read into {type.Name}: it needs a public parameterless constructor and public fields");

    /// <summary>The offset of the first byte that does not belong to valid UTF-8, or null when all of it is valid.</summary>
    private int? FirstInvalidUtf8()
    {
        var text = _utf8.AsSpan();
        // The quick check settles valid files; only a bad one is walked rune by rune to find the
        // place.
        if (System.Text.Unicode.Utf8.IsValid(text))
        {
            return null;
        }

        for (var i = 0; i < text.Length;)
        {
            // For the bytes 41 C3 28, the first decodes with one byte used, then C3 fails and
            // offset 1 is returned. A sequence cut off at the end of the file is not Done either,
            // so its start is returned.
            if (Rune.DecodeFromUtf8(text[i..], out _, out var used) != System.Buffers.OperationStatus.Done)
            {
                return i;
            }

            i += used;
        }

        return null;
    }

    /// <summary>
    /// Looks for anything but the four JSON whitespace characters. An empty file, or one holding
    /// only a BOM, never enters the loop and counts as blank.
    /// </summary>
    private bool IsBlank()
    {
        for (var i = _bomLength; i < _utf8.Length; i++)
        {
            if (_utf8[i] is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The reader appends its own zero-based location to the message. It is cut off because the
    /// error already carries a line and column; a message without that marker stays whole.
    /// </summary>
    private static string TrimLocation(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut].TrimEnd();
    }
}
