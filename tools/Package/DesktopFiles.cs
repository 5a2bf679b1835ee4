namespace BoxedBuilds.Package;

/// <summary>The Linux package's desktop entry and the script that adds it to the player's application menu.</summary>
public static class DesktopFiles
{
    public const string EntryName = "boxed-builds.desktop";
    public const string IconName = "boxed-builds.png";
    public const string InstallScriptName = "install-desktop-entry.sh";

    /// <summary>The entry as shipped: it names the game and its icon; the install script points both at the unpacked folder.</summary>
    public const string Entry = """
        [Desktop Entry]
        Type=Application
        Version=1.5
        Name=Boxed Builds
        GenericName=Building game
        Comment=Open the boxes, tear the packs and build each model brick by brick
        Exec=boxed-builds
        Icon=boxed-builds
        Terminal=false
        Categories=Game;
        StartupWMClass=Boxed Builds

        """;

    /// <summary>Writes the entry into the user's applications folder with this folder's absolute paths.</summary>
    public const string InstallScript = """
        #!/bin/sh
        # Adds Boxed Builds to the desktop's application menu, pointing at the folder this script is in.
        # Run it again after moving the folder; remove the entry by deleting the file it names.
        set -eu
        here=$(cd "$(dirname "$0")" && pwd)
        apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
        mkdir -p "$apps"
        sed -e "s|^Exec=.*|Exec=\"$here/boxed-builds\"|" -e "s|^Icon=.*|Icon=$here/boxed-builds.png|" \
            "$here/boxed-builds.desktop" > "$apps/boxed-builds.desktop"
        echo "Boxed Builds added to the application menu: $apps/boxed-builds.desktop"

        """;
}
