/*
 * Builds synthesised clips by name and either writes each to a WAV file with a row of
 * measurements, or, after --play, hands over to Play, which sends them to the sound device. In the
 * writing path a failed or suspect clip doesn't stop the run; it only raises a counter that
 * decides the exit code.
 */
using System.Globalization;
using Zentrel;
using Zentrel.Engine;

// Writes the game's synthesised clips as WAV files to listen to or measure (sox, audacity), with a table of
// their lengths and levels.
// Usage: dotnet run --project tools/Zentrel.SoundTool -- [output folder] [clip names...]
//        dotnet run --project tools/Zentrel.SoundTool -- --play [seconds] [clip names...]   (through the sound device)

if (args.Length > 0 && args[0] == "--play") return Play(args[1..]);

// The first argument is taken as the folder, so clip names can only follow one.
var output = args.Length > 0 ? args[0] : Path.Combine("out", "sounds");
var names = args.Length > 1 ? args[1..] : GameSounds.Effects.Concat(GameSounds.Music).ToArray();
Directory.CreateDirectory(output);
Console.WriteLine($"{"clip",-16} {"seconds",8} {"peak",6} {"rms",6}");
int problems = 0;
foreach (var name in names)
{
    AudioClip clip;
    try { clip = GameSounds.Build(name); }
    catch (ArgumentException e) { Console.Error.WriteLine(e.Message); problems++; continue; }
    var path = Path.Combine(output, name + ".wav");
    File.WriteAllBytes(path, clip.ToWav());
    float peak = clip.Peak, rms = SoundSynth.Rms(clip.Samples);
    // Samples reaching full scale count as clipped, and an RMS under 0.001 as silent. The WAV is
    // already on disk by now, so a flagged clip can still be listened to.
    bool bad = peak >= 1f || rms < 1e-3f;
    if (bad) problems++;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-16} {clip.Length,8:0.000} {peak,6:0.00} {rms,6:0.000}{(bad ? "  <- clipped or silent" : "")}"));
}
Console.WriteLine($"Wrote {names.Length - problems} clips to {Path.GetFullPath(output)}");
return problems == 0 ? 0 : 1;

static int Play(string[] args)
{
    float seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 3f;
    // Names start at the second argument, so a seconds value has to come before them.
    var names = args.Length > 1 ? args[1..] : new[] { GameSounds.Click, GameSounds.CoinCollect, GameSounds.MusicSunny };
    using var audio = new AudioService();
    GameSounds.RegisterAll(audio);
    audio.OpenDevice();
    Console.WriteLine("Device ready: " + audio.DeviceReady);
    foreach (var name in names)
    {
        bool ok = GameSounds.Music.Contains(name) ? audio.PlayMusic(name) : audio.PlaySound(name);
        Console.WriteLine($"{name}: {(ok ? "playing" : "not played")}");
    }
    var clock = System.Diagnostics.Stopwatch.StartNew();
    double last = 0;
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        Thread.Sleep(16);
        double now = clock.Elapsed.TotalSeconds;
        // Passes the time really elapsed, since Sleep(16) can overrun: waking at 0.016 s and then
        // 0.034 s gives a step of 0.018.
        audio.Update((float)(now - last));
        last = now;
    }
    Console.WriteLine($"Music at {audio.MusicTime:0.00} s of {audio.CurrentMusic}");
    return 0;
}
