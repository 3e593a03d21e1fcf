/*
 * Turns the output of a publish into the folder tree that gets packed. Arrange moves the published
 * folder instead of copying it, so it is gone from its old place afterwards, and then adds the
 * icon and the text files the platform needs. The top folder name it returns is what Archives
 * packs and what ArchiveCheck puts in front of its expected paths. File names written here must
 * therefore match the ones that check requires.
 */
using System.Security;

namespace Quillmoor.Tools.Packager;

/// <summary>Lays a published build out as its platform expects it.</summary>
internal static class PlatformLayout
{
    /// <summary>
    /// Moves <paramref name="published"/> into <paramref name="layoutRoot"/> under one top folder (returned):
    /// Linux and Windows get a folder named after the archive, macOS an .app bundle.
    /// </summary>
    public static string Arrange(Platform platform, string published, string layoutRoot, string repository, string version)
    {
        Directory.CreateDirectory(layoutRoot);
        var icons = Path.Combine(repository, "content", "Icon");
        switch (platform.Kind)
        {
            case PlatformKind.MacOs:
            {
                var top = "Quillmoor.app";
                var contents = Path.Combine(layoutRoot, top, "Contents");
                // Directory.Move needs the parent folder to exist and the target not to, so
                // Contents is created here but MacOS is left to the move.
                Directory.CreateDirectory(contents);
                Directory.Move(published, Path.Combine(contents, "MacOS"));
                Directory.CreateDirectory(Path.Combine(contents, "Resources"));
                File.Copy(Path.Combine(icons, "quillmoor.icns"), Path.Combine(contents, "Resources", "quillmoor.icns"));
                File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
                return top;
            }
            case PlatformKind.Linux:
            {
                // Same name as the archive without its ending, for example
                // Quillmoor-1.2.0-linux-x64.
                var top = $"Quillmoor-{version}-{platform.Rid}";
                var folder = Path.Combine(layoutRoot, top);
                Directory.Move(published, folder);
                File.Copy(Path.Combine(icons, "quillmoor-256.png"), Path.Combine(folder, "quillmoor.png"));
                File.WriteAllText(Path.Combine(folder, "quillmoor.desktop"), DesktopEntry);
                File.WriteAllText(Path.Combine(folder, "install-desktop-entry.sh"), InstallDesktopEntry);
                // SetUnixFileMode throws on Windows, so the mode is set only elsewhere; the tar
                // archive then carries it to the player.
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(Path.Combine(folder, "install-desktop-entry.sh"), ExecutableMode);
                return top;
            }
            // Windows needs no added files here, because its icon is built into the executable at
            // publish time.
            default:
            {
                var top = $"Quillmoor-{version}-{platform.Rid}";
                Directory.Move(published, Path.Combine(layoutRoot, top));
                return top;
            }
        }
    }

    /// <summary>
    /// Equal to octal 755: the owner may read, write and run the file, everyone else may read and
    /// run it.
    /// </summary>
    public const UnixFileMode ExecutableMode =
        UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
        UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    // Exec and Icon name the installed copies; install-desktop-entry.sh writes the absolute paths in.
    private const string DesktopEntry = """
        [Desktop Entry]
        Type=Application
        Name=Quillmoor
        GenericName=Action game
        Comment=Steer a gunman through the floors of a building; he aims and fires by himself
        Exec=Quillmoor
        Icon=quillmoor
        Terminal=false
        Categories=Game;ActionGame;

        """;

    /// <summary>
    /// Only the Exec line is rewritten, because the menu needs the full path of the unpacked game:
    /// from /opt/Quillmoor it becomes Exec="/opt/Quillmoor/Quillmoor". Icon stays a bare name,
    /// which desktops look up in the hicolor theme folder the PNG is copied to. An unset or empty
    /// XDG_DATA_HOME falls back to .local/share in the home folder. The entry points at this
    /// folder, so the script must be run again if the folder moves.
    /// </summary>
    private const string InstallDesktopEntry = """
        #!/bin/sh
        # Adds Quillmoor to the desktop's application menu, started from this folder.
        set -e
        here=$(cd "$(dirname "$0")" && pwd)
        data=${XDG_DATA_HOME:-$HOME/.local/share}
        mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
        cp "$here/quillmoor.png" "$data/icons/hicolor/256x256/apps/quillmoor.png"
        sed "s|^Exec=.*|Exec=\"$here/Quillmoor\"|" "$here/quillmoor.desktop" > "$data/applications/quillmoor.desktop"
        echo "Quillmoor added to the application menu."

        """;

    /// <summary>
    /// CFBundleExecutable and CFBundleIconFile must keep naming the files that Arrange puts in
    /// MacOS and Resources, or the bundle won't start or show its icon.
    /// </summary>
    private static string InfoPlist(string version)
    {
        // The version goes into XML, so characters such as & and < must be escaped: "1.0&2"
        // becomes "1.0&amp;2".
        var v = SecurityElement.Escape(version);
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleName</key><string>Quillmoor</string>
              <key>CFBundleDisplayName</key><string>Quillmoor</string>
              <key>CFBundleIdentifier</key><string>dev.quillmoor.game</string>
              <key>CFBundleExecutable</key><string>Quillmoor</string>
              <key>CFBundleIconFile</key><string>quillmoor.icns</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleShortVersionString</key><string>{v}</string>
              <key>CFBundleVersion</key><string>{v}</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.action-games</string>
              <key>LSMinimumSystemVersion</key><string>12.0</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>

            """;
    }
}
