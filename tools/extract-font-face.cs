// Copies one face of a TrueType collection (.ttc) into a standalone .ttf, because Raylib's font loader reads
// only single-face files. Usage: dotnet run tools/extract-font-face.cs -- IN.ttc FACE OUT.ttf
using System.Buffers.Binary;

if (args.Length != 3) { Console.Error.WriteLine("usage: extract-font-face IN.ttc FACE OUT.ttf"); return 2; }
var src = File.ReadAllBytes(args[0]);
int face = int.Parse(args[1]);
// Font files store numbers big-endian, whatever the machine's own byte order.
uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(src.AsSpan(at));
int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(src.AsSpan(at));
if (U32(0) != 0x74746366) { Console.Error.WriteLine($"{args[0]} is not a font collection"); return 1; }
// Faces count from zero: a collection of 4 accepts 0 to 3.
if (face >= (int)U32(8)) { Console.Error.WriteLine($"{args[0]} has only {U32(8)} faces"); return 1; }
// The face offsets follow a 12-byte header, 4 bytes each, so face 2 has its offset at byte 20.
int dir = (int)U32(12 + 4 * face);
int tables = U16(dir + 4);
int headerSize = 12 + 16 * tables;
var records = new List<(uint Tag, uint Sum, int Offset, int Length)>();
for (int i = 0; i < tables; i++)
{
    int r = dir + 12 + 16 * i;
    records.Add((U32(r), U32(r + 4), (int)U32(r + 8), (int)U32(r + 12)));
}
int total = headerSize;
// Rounds each table up to a multiple of 4: 5 bytes take 8, and 8 stay 8.
foreach (var t in records) total += (t.Length + 3) & ~3;
var dst = new byte[total];
src.AsSpan(dir, 12).CopyTo(dst);
int at = headerSize;
for (int i = 0; i < records.Count; i++)
{
    var t = records[i];
    var r = dst.AsSpan(12 + 16 * i);
    BinaryPrimitives.WriteUInt32BigEndian(r, t.Tag);
    BinaryPrimitives.WriteUInt32BigEndian(r[4..], t.Sum);
    // Only the offset changes, as the table now sits elsewhere; its checksum still holds because
    // its bytes are copied unaltered.
    BinaryPrimitives.WriteUInt32BigEndian(r[8..], (uint)at);
    BinaryPrimitives.WriteUInt32BigEndian(r[12..], (uint)t.Length);
    src.AsSpan(t.Offset, t.Length).CopyTo(dst.AsSpan(at));
    // Must round exactly as the sum for total did, or the tables would not fit dst. The skipped
    // padding bytes stay zero.
    at += (t.Length + 3) & ~3;
}
File.WriteAllBytes(args[2], dst);
Console.WriteLine($"{args[2]}: face {face}, {tables} tables, {dst.Length} bytes");
return 0;
