using System.Text;

namespace Skyward.Game.Progress;

/// <summary>
/// Low-level writer of the records of the MS-NRBF binary object-graph format: the stream header, class
/// records with member type information, libraries, strings, references, arrays and the end marker. It only
/// writes what it is told; <see cref="SaveFileFormat"/> decides the shape of the graph.
/// </summary>
internal sealed class NrbfRecordWriter
{
    private readonly BinaryWriter _out;

    public NrbfRecordWriter(Stream stream) => _out = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);

    internal enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ArraySinglePrimitive = 15,
        ArraySingleString = 17,
    }

    internal enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
        ObjectArray = 5,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    internal enum PrimitiveType : byte
    {
        Boolean = 1,
        Byte = 2,
        Double = 6,
        Int16 = 7,
        Int32 = 8,
        Int64 = 9,
        Single = 11,
    }

    /// <summary>How one member is declared: its binary type and the extra information that type carries.</summary>
    internal readonly record struct Member(string Name, BinaryType Type, PrimitiveType Primitive = 0,
        string? ClassName = null, int LibraryId = 0)
    {
        public static Member Of(string name, PrimitiveType primitive) => new(name, BinaryType.Primitive, primitive);
        public static Member String(string name) => new(name, BinaryType.String);
        public static Member SystemClass(string name, string className) => new(name, BinaryType.SystemClass, ClassName: className);
        public static Member Class(string name, string className, int libraryId) =>
            new(name, BinaryType.Class, ClassName: className, LibraryId: libraryId);
        public static Member PrimitiveArray(string name, PrimitiveType primitive) => new(name, BinaryType.PrimitiveArray, primitive);
    }

    public void Header(int rootId)
    {
        _out.Write((byte)RecordType.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id
        _out.Write(1); // major version
        _out.Write(0); // minor version
    }

    public void Library(int libraryId, string name)
    {
        _out.Write((byte)RecordType.BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(name);
    }

    /// <summary>A class of the core library, with its members' types; the member values follow.</summary>
    public void SystemClass(int objectId, string className, ReadOnlySpan<Member> members)
    {
        _out.Write((byte)RecordType.SystemClassWithMembersAndTypes);
        ClassInfo(objectId, className, members);
        MemberTypes(members);
    }

    /// <summary>A class of another library, with its members' types; the member values follow.</summary>
    public void Class(int objectId, string className, ReadOnlySpan<Member> members, int libraryId)
    {
        _out.Write((byte)RecordType.ClassWithMembersAndTypes);
        ClassInfo(objectId, className, members);
        MemberTypes(members);
        _out.Write(libraryId);
    }

    /// <summary>Another object of a class already described by the record <paramref name="metadataId"/>.</summary>
    public void ClassWithId(int objectId, int metadataId)
    {
        _out.Write((byte)RecordType.ClassWithId);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    public void String(int objectId, string value)
    {
        _out.Write((byte)RecordType.BinaryObjectString);
        _out.Write(objectId);
        _out.Write(value);
    }

    public void Reference(int objectId)
    {
        _out.Write((byte)RecordType.MemberReference);
        _out.Write(objectId);
    }

    public void Null() => _out.Write((byte)RecordType.ObjectNull);

    /// <summary>A one-dimensional array of class elements (a core-library class); the elements follow as records.</summary>
    public void SystemClassArray(int objectId, int length, string elementClassName)
    {
        _out.Write((byte)RecordType.BinaryArray);
        _out.Write(objectId);
        _out.Write((byte)0); // single-dimensional
        _out.Write(1); // rank
        _out.Write(length);
        _out.Write((byte)BinaryType.SystemClass);
        _out.Write(elementClassName);
    }

    public void PrimitiveArray(int objectId, int length, PrimitiveType type)
    {
        _out.Write((byte)RecordType.ArraySinglePrimitive);
        _out.Write(objectId);
        _out.Write(length);
        _out.Write((byte)type);
    }

    public void StringArray(int objectId, int length)
    {
        _out.Write((byte)RecordType.ArraySingleString);
        _out.Write(objectId);
        _out.Write(length);
    }

    public void End() => _out.Write((byte)RecordType.MessageEnd);

    // raw member values (always little-endian, as the format fixes)
    public void Value(int v) => _out.Write(v);
    public void Value(long v) => _out.Write(v);
    public void Value(float v) => _out.Write(v);
    public void Value(double v) => _out.Write(v);
    public void Value(short v) => _out.Write(v);
    public void Value(bool v) => _out.Write(v);
    public void Value(byte v) => _out.Write(v);
    public void Bytes(ReadOnlySpan<byte> bytes) => _out.Write(bytes);

    public void Flush() => _out.Flush();

    private void ClassInfo(int objectId, string className, ReadOnlySpan<Member> members)
    {
        _out.Write(objectId);
        _out.Write(className);
        _out.Write(members.Length);
        foreach (var m in members) _out.Write(m.Name);
    }

    private void MemberTypes(ReadOnlySpan<Member> members)
    {
        foreach (var m in members) _out.Write((byte)m.Type);
        foreach (var m in members)
        {
            switch (m.Type)
            {
                case BinaryType.Primitive:
                case BinaryType.PrimitiveArray:
                    _out.Write((byte)m.Primitive);
                    break;
                case BinaryType.SystemClass:
                    _out.Write(m.ClassName!);
                    break;
                case BinaryType.Class:
                    _out.Write(m.ClassName!);
                    _out.Write(m.LibraryId);
                    break;
            }
        }
    }
}
