using System.Runtime.CompilerServices;

namespace GameTools;

/// <summary>A field the generator replaces; remembers where it was declared.</summary>
[AttributeUsage(AttributeTargets.Field)]
public abstract class __GenReplaceFieldBase : Attribute
{
    public int line;
    public string file;
    public string name;
    public Type? type;

    protected __GenReplaceFieldBase(string file, string member, int line, Type? type)
    {
        this.file = file;
        name = member;
        this.line = line;
        this.type = type;
    }
}

/// <summary>Replaced by an observable cell.</summary>
public class GenUICellAttribute(
    Type? type = null, [CallerFilePath] string file = "", [CallerMemberName] string member = "", [CallerLineNumber] int line = 0)
    : __GenReplaceFieldBase(file, member, line, type);

/// <summary>Replaced by a recordable field.</summary>
public class GenRecordableAttribute(
    Type? type = null, [CallerFilePath] string file = "", [CallerMemberName] string member = "", [CallerLineNumber] int line = 0)
    : __GenReplaceFieldBase(file, member, line, type);
