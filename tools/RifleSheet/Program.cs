/*
 * Photographs each gun in a running host scene, writing one PNG per gun and a combined sheet. Main
 * points the app at a temporary data directory, builds the host, loads the main menu scene and
 * steps its WeaponController through gunObjects, reading the pixels back after each change. The
 * images are also kept in memory, so Sheet can tile them at the end without reading files.
 * FindResources supplies the host's asset root.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tools;

/// <summary>
/// Shoots every rifle on the chooser's own stand, under its lights and shader, turned to three
/// quarters, each at the window's size, and lays the shots out on one contact sheet.
/// Under a display: xvfb-run -a -s "-screen 0 2600x1500x24" dotnet run --project tools/RifleSheet [output folder] [yaw] [width height]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var output = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "rifle-sheet");
        var yaw = args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 35f;
        // Size counts only as a pair: with three arguments both width and height keep their
        // defaults.
        var width = args.Length > 3 ? int.Parse(args[2]) : 1280;
        var height = args.Length > 3 ? int.Parse(args[3]) : 720;
        Directory.CreateDirectory(output);
        // A fresh directory keeps the run apart from a user's own settings. The host is scoped to
        // the try block, so it is disposed before the finally block deletes the directory.
        var data = Directory.CreateTempSubdirectory("talvane-sheet").FullName;
        try
        {
            AppServices.Paths = AppPaths.ForDataDir(data);
            TalvaneSetup.Apply();
            using var host = DesktopHost.Create(new DesktopHostOptions
            {
                Title = "Talvane rifles",
                Width = width,
                Height = height,
                VSync = false,
                FixedFrameTime = 1f / 60f,
                ResourcesRoot = FindResources(),
                SettingsPath = AppServices.Paths.SettingsFile,
                LogToConsole = false,
            });
            AppServices.Host = host;
            // No start ad over the stand.
            HouseAdNetwork.Current = null;
            RifleTemplates.Register(host.Resources);
            host.Scenes.Register(GameSettings.mainMenuSceneName, GunsScene.Build);
            host.Scenes.Register(GameSettings.cameraSceneName, CameraScene.Build);
            var scene = host.Scenes.LoadNow(GameSettings.mainMenuSceneName);
            host.RunFrames(3);
            var stand = scene.FindComponent<WeaponController>()!;
            var page = scene.FindComponent<GunsPageScript>();
            // The stand's own turning would otherwise add to the yaw set for each shot.
            stand.rotationSpeed = 0;
            var shots = new List<(string name, Image image)>();
            for (var i = 0; i < stand.gunObjects.Count; i++)
            {
                // The order matters: hide while currentIndex still points at the previous gun,
                // then move the index, then show the new one.
                stand.hideSelectedGun();
                stand.currentIndex = i;
                stand.showSelectedGun();
                var gun = stand.currentGun;
                // A skipped entry adds no shot, so the sheet closes up without a gap.
                if (gun == null) continue;
                gun.Transform.LocalRotation = Euler.AngleAxis(yaw, Vector3.UnitY);
                page?.refreshGunName();
                // Runs frames between the change and the read, so the pixels show this gun in its
                // new pose and not the last one.
                host.RunFrames(3);
                var image = host.Render.ReadPixels();
                ImageEncoder.WritePng(image, Path.Combine(output, gun.Name + ".png"));
                shots.Add((gun.Name, image));
            }
            ImageEncoder.WritePng(Sheet(shots, 4), Path.Combine(output, "sheet.png"));
            Console.WriteLine($"{shots.Count} rifles, sheet at {Path.Combine(output, "sheet.png")}");
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The shots at half size in rows of <paramref name="columns"/>.</summary>
    private static Image Sheet(List<(string name, Image image)> shots, int columns)
    {
        // Needs at least one shot. The first sets the cell size for all, which holds because they
        // come from one window.
        var w = shots[0].image.Width / 2;
        var h = shots[0].image.Height / 2;
        // Rounds up so a part-filled last row gets space: 9 shots in 4 columns give 12 / 4 = 3
        // rows.
        var rows = (shots.Count + columns - 1) / columns;
        var sheet = new Image(w * columns, h * rows);
        sheet.Fill(Color.FromHex("#10151B"));
        for (var i = 0; i < shots.Count; i++)
        {
            var src = shots[i].image.ToRgba();
            // Fills left to right, then down: shot 5 of 4 columns lands in column 1, row 1,
            // counting from zero.
            var ox = i % columns * w;
            var oy = i / columns * h;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    // Averages a 2 by 2 block into one pixel; with an odd width or height the last
                    // column or row goes unread.
                    var a = src.GetPixel(2 * x, 2 * y);
                    var b = src.GetPixel(2 * x + 1, 2 * y);
                    var c = src.GetPixel(2 * x, 2 * y + 1);
                    var d = src.GetPixel(2 * x + 1, 2 * y + 1);
                    sheet.SetPixel(ox + x, oy + y, new Color((a.R + b.R + c.R + d.R) / 4, (a.G + b.G + c.G + d.G) / 4, (a.B + b.B + c.B + d.B) / 4));
                }
        }
        return sheet;
    }

    private static string FindResources()
    {
        // Climbs from the program's directory to the drive root, so it works from a nested build
        // folder. Looking for Guns inside passes over unrelated folders called resources.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Guns"))) return Path.Combine(d.FullName, "resources");
        throw new DirectoryNotFoundException("resources");
    }
}
