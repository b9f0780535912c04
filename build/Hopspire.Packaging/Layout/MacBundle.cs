/*
 * Copies a published build into the folder tree macOS treats as one application, and writes the
 * Info.plist that describes it. Lay makes the folders, fills them, and takes the property list
 * text from InfoPlist. The names must agree across the two: CFBundleExecutable has to match a file
 * copied into MacOS, and CFBundleIconFile the icon in Resources.
 */
using System.Security;

namespace Hopspire.Packaging.Layout;

/// <summary>The macOS application bundle: Hopspire.app with the executable and its libraries in Contents/MacOS and the icon in Contents/Resources.</summary>
internal static class MacBundle
{
    public const string Name = "Hopspire.app";

    public const string IconFile = "hopspire.icns";

    // Reverse-DNS name of the maker's domain.
    private const string Identifier = "example.sorabelle.hopspire";

    /// <summary>Lays the published files out as a bundle in <paramref name="folder"/>.</summary>
    public static void Lay(string published, string icns, string version, string folder)
    {
        var contents = Path.Combine(folder, Name, "Contents");
        var executables = Directory.CreateDirectory(Path.Combine(contents, "MacOS")).FullName;
        var resources = Directory.CreateDirectory(Path.Combine(contents, "Resources")).FullName;
        // Takes the top-level files and not subfolders. File.Copy refuses to overwrite, so the
        // bundle must not hold these files already.
        foreach (var file in Directory.GetFiles(published))
        {
            File.Copy(file, Path.Combine(executables, Path.GetFileName(file)));
        }

        File.Copy(icns, Path.Combine(resources, IconFile));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
    }

    public static string InfoPlist(string version)
    {
        // The version goes into XML as text, where a raw ampersand or angle bracket would make the
        // property list unreadable.
        var v = SecurityElement.Escape(version);
        // The closing quotes set the indentation that is stripped, so the XML declaration starts
        // at the very first character, where XML requires it.
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleName</key>
              <string>Hopspire</string>
              <key>CFBundleDisplayName</key>
              <string>Hopspire</string>
              <key>CFBundleIdentifier</key>
              <string>{Identifier}</string>
              <key>CFBundleExecutable</key>
              <string>hopspire</string>
              <key>CFBundleIconFile</key>
              <string>{IconFile}</string>
              <key>CFBundlePackageType</key>
              <string>APPL</string>
              <key>CFBundleInfoDictionaryVersion</key>
              <string>6.0</string>
              <key>CFBundleShortVersionString</key>
              <string>{v}</string>
              <key>CFBundleVersion</key>
              <string>{v}</string>
              <key>LSMinimumSystemVersion</key>
              <string>14.0</string>
              <key>LSApplicationCategoryType</key>
              <string>public.app-category.casual-games</string>
              <key>NSHighResolutionCapable</key>
              <true/>
              <key>NSHumanReadableCopyright</key>
              <string>© Sorabelle</string>
            </dict>
            </plist>

            """;
    }
}
