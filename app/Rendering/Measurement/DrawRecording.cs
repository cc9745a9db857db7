/*
 * Stores rendered frames in a gzip file and loads them back for replay. After a four-byte tag and
 * a version number, each frame holds a camera flag with optional camera values, the look, its
 * draws and an end byte. The nested writer expects BeginFrame, then any number of Draw calls, then
 * EndFrame, and checks none of this. Fields carry no names or lengths, so a change to what is
 * written needs the same change in the reading code, and a new version number.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Platform.Rendering;
using Raylib_cs;

namespace App.Rendering.Measurement;

/// <summary>One shape as the world renderer handed it to the library, and whether culling let it through.</summary>
internal readonly record struct RecordedDraw(PrimitiveMesh Mesh, bool Lit, bool Drawn, Color Colour, Matrix4x4 Transform);

/// <summary>One frame of the world: the camera (when there was one), the scene's look and every shape submitted.</summary>
internal sealed record RecordedFrame(Camera3D? Camera, WorldLook Look, RecordedDraw[] Draws);

/// <summary>
/// The world renderer's draws, frame by frame, in a small compressed file, so that a bare program can replay exactly
/// what the game drew (same shapes, same sizes, same camera path) and the difference in cost is ours alone.
/// </summary>
internal static class DrawRecording
{
    private const string Magic = "ODDR";
    private const int Version = 1;
    /// <summary>
    /// Takes the place of a draw's mesh byte, so no mesh may have the value 255.
    /// </summary>
    private const byte EndOfFrame = 0xFF;

    /// <summary>Writes frames as they are drawn.</summary>
    internal sealed class Writer : IDisposable
    {
        private readonly BinaryWriter _out;

        public Writer(string path)
        {
            // The full path gives a bare file name a directory too. An existing file is
            // overwritten.
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            _out = new BinaryWriter(new GZipStream(File.Create(full), CompressionLevel.Fastest), Encoding.ASCII);
            // Raw bytes, because writing a string would put a length prefix before it.
            _out.Write(Encoding.ASCII.GetBytes(Magic));
            _out.Write(Version);
        }

        public void BeginFrame(Camera3D? camera, in WorldLook look)
        {
            // One byte, 0 or 1, which TryReadFrameStart reads to learn whether camera values
            // follow.
            _out.Write(camera.HasValue);
            if (camera is { } c)
            {
                Write(c.Position);
                Write(c.Target);
                Write(c.Up);
                _out.Write(c.FovY);
            }

            Write(look.SkyTop);
            Write(look.SkyBottom);
            Write(look.LightDirection);
            Write(look.LightColor);
            Write(look.Ambient);
            Write(look.FogColor);
            _out.Write(look.FogRange.X);
            _out.Write(look.FogRange.Y);
        }

        /// <summary>
        /// Adds 54 bytes before compression: mesh, flags, four colour bytes and twelve floats.
        /// Culled shapes can be recorded too, with drawn false.
        /// </summary>
        public void Draw(PrimitiveMesh mesh, bool lit, bool drawn, Color colour, in Matrix4x4 transform)
        {
            _out.Write((byte)mesh);
            // Bit 0 is lit and bit 1 is drawn: lit but culled gives 1, unlit but drawn 2, both 3.
            _out.Write((byte)((lit ? 1 : 0) | (drawn ? 2 : 0)));
            Write(colour);

            // Affine placements only: the last row of the library's matrix is always 0 0 0 1.
            _out.Write(transform.M11); _out.Write(transform.M12); _out.Write(transform.M13); _out.Write(transform.M14);
            _out.Write(transform.M21); _out.Write(transform.M22); _out.Write(transform.M23); _out.Write(transform.M24);
            _out.Write(transform.M31); _out.Write(transform.M32); _out.Write(transform.M33); _out.Write(transform.M34);
        }

        public void EndFrame() => _out.Write(EndOfFrame);

        /// <summary>
        /// Closes the compressor and the file with it; without this the end of the compressed data
        /// may never be written.
        /// </summary>
        public void Dispose() => _out.Dispose();

        private void Write(Vector3 v)
        {
            _out.Write(v.X);
            _out.Write(v.Y);
            _out.Write(v.Z);
        }

        private void Write(Color c)
        {
            _out.Write(c.R);
            _out.Write(c.G);
            _out.Write(c.B);
            _out.Write(c.A);
        }
    }

    /// <summary>Reads a whole recording into memory, so replaying it reads no file.</summary>
    public static List<RecordedFrame> Read(string path)
    {
        using var input = new BinaryReader(new GZipStream(File.OpenRead(path), CompressionMode.Decompress), Encoding.ASCII);
        // A file shorter than the tag fails the comparison, so the version is not read.
        if (Encoding.ASCII.GetString(input.ReadBytes(Magic.Length)) != Magic || input.ReadInt32() != Version)
        {
            throw new InvalidDataException($"{path} is not a draw recording of this version");
        }

        var frames = new List<RecordedFrame>();
        var draws = new List<RecordedDraw>();
        while (TryReadFrameStart(input, out Camera3D? camera, out WorldLook look))
        {
            // The list is reused between frames; each frame gets its own array copy below.
            draws.Clear();
            // Data that ends inside a frame throws here instead of returning a partial frame.
            for (byte mesh = input.ReadByte(); mesh != EndOfFrame; mesh = input.ReadByte())
            {
                byte flags = input.ReadByte();
                Color colour = ReadColour(input);
                // Arguments are evaluated left to right, which matches the written order; the
                // unstored last row is filled in.
                var m = new Matrix4x4(
                    input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle(),
                    input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle(),
                    input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle(),
                    0f, 0f, 0f, 1f);
                draws.Add(new RecordedDraw((PrimitiveMesh)mesh, (flags & 1) != 0, (flags & 2) != 0, colour, m));
            }

            frames.Add(new RecordedFrame(camera, look, [.. draws]));
        }

        return frames;
    }

    /// <summary>
    /// Returns false only when the data ends exactly where a frame would start.
    /// </summary>
    private static bool TryReadFrameStart(BinaryReader input, out Camera3D? camera, out WorldLook look)
    {
        camera = null;
        look = default;
        // The underlying stream returns -1 at the end, where the reader's own ReadByte would
        // throw.
        int first = input.BaseStream.ReadByte();
        if (first < 0)
        {
            return false;
        }

        if (first != 0)
        {
            // Initialisers run in the order written, so they must follow BeginFrame's. Projection
            // is not stored and is set to perspective.
            camera = new Camera3D
            {
                Position = ReadVector(input),
                Target = ReadVector(input),
                Up = ReadVector(input),
                FovY = input.ReadSingle(),
                Projection = CameraProjection.Perspective,
            };
        }

        look = new WorldLook(
            ReadColour(input), ReadColour(input), ReadVector(input), ReadVector(input), ReadVector(input), ReadVector(input),
            new Vector2(input.ReadSingle(), input.ReadSingle()));
        return true;
    }

    private static Vector3 ReadVector(BinaryReader input) => new(input.ReadSingle(), input.ReadSingle(), input.ReadSingle());

    private static Color ReadColour(BinaryReader input) => new(input.ReadByte(), input.ReadByte(), input.ReadByte(), input.ReadByte());
}
