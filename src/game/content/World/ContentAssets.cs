using Kestrin.Chess.Game.Content.Audio;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>The generated pictures and clips the game looks up by path, registered in the asset registry.</summary>
public static class ContentAssets
{
    public const int AvatarCount = Portraits.AvatarCount;

    public static readonly string[] SoundPaths = { "Sounds/buttonClick", "Sounds/promote", "Sounds/kingCheck", "Sounds/gameWin" };
    public const string MusicPath = "Musics/chess001";
    public static readonly string[] MedalPaths = { "ktHSMedals/medalGold", "ktHSMedals/medalSilver", "ktHSMedals/medalBronze" };
    public const string WhiteBadgePath = "UI/colorWhite";
    public const string BlackBadgePath = "UI/colorBlack";

    public static string AvatarPath(int i) => "Avatars/" + i;
    public static string PatternPath(int i) => "CheckersTextures/checkers" + (i + 1);

    /// <summary>The picture of a square pattern of <see cref="SquarePatterns.All"/>, by its index there.</summary>
    public static Picture Pattern(int i, int size = 512) => SquarePatterns.All[i].Paint(PatternPath(i), size);

    /// <summary>Pictures for the interface and the square patterns.</summary>
    public static void RegisterPictures(AssetRegistry assets)
    {
        Parallel.For(0, AvatarCount, i => assets.Register(AvatarPath(i), Portraits.Avatar(AvatarPath(i), i)));
        var kinds = new[] { Portraits.MedalKind.Gold, Portraits.MedalKind.Silver, Portraits.MedalKind.Bronze };
        for (int i = 0; i < MedalPaths.Length; i++) assets.Register(MedalPaths[i], Portraits.Medal(MedalPaths[i], kinds[i]));
        assets.Register(WhiteBadgePath, Portraits.ColorBadge(WhiteBadgePath, true));
        assets.Register(BlackBadgePath, Portraits.ColorBadge(BlackBadgePath, false));
        for (int i = 0; i < SquarePatterns.All.Length; i++) assets.Register(PatternPath(i), Pattern(i));
    }

    /// <summary>The four effects and the music track, the track (the longest job) beside the effects.</summary>
    public static void RegisterSounds(AssetRegistry assets)
    {
        var music = Task.Run(() => assets.Register(MusicPath, Music.Create(MusicPath)));
        assets.Register(SoundPaths[0], Synth.ButtonClick(SoundPaths[0]));
        assets.Register(SoundPaths[1], Synth.Promote(SoundPaths[1]));
        assets.Register(SoundPaths[2], Synth.KingCheck(SoundPaths[2]));
        assets.Register(SoundPaths[3], Synth.GameWin(SoundPaths[3]));
        music.GetAwaiter().GetResult();
    }
}
