namespace Ardenwick.iCloud;

public partial class iCloudGameSaving
{
    /// <summary>The type tag of a stored entry; tells how its bytes are to be read.</summary>
    public enum DataType
    {
        /// <summary>The raw bytes, unchanged.</summary>
        ByteArray = 0,

        /// <summary>A whole object graph in the binary object-graph format of the save file.</summary>
        Object = 1,

        /// <summary>4 bytes, IEEE 754 single precision, little-endian.</summary>
        Float = 2,

        /// <summary>4 bytes, two's-complement signed 32-bit, little-endian.</summary>
        Int = 3,

        /// <summary>7-bit ASCII, one byte a character, no terminator or length; other characters become '?'.</summary>
        String = 4,
    }

    /// <summary>One stored entry: its type tag, the moment of its last write (a UTC file time) and its bytes.</summary>
    public sealed class DataInfo
    {
        public DataType DataType;

        /// <summary>100-nanosecond intervals since 1601-01-01 00:00 UTC of the entry's last write.</summary>
        public long saveTime;

        public byte[]? value;

        public DataInfo()
        {
        }

        public DataInfo(byte[]? value, DataType type, long saveTime)
        {
            this.value = value;
            DataType = type;
            this.saveTime = saveTime;
        }

        public override string ToString() => $"{DataType} @{saveTime} ({value?.Length ?? 0} bytes)";
    }
}
