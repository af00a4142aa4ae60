/*
 * Turns a pinned npm package into a folder of files under the cache. Fetch drives the steps: it
 * discards a cached tarball whose SHA-512 differs from the pin, runs npm when no tarball is left,
 * checks the download by the same hash, and then unpacks it. State between runs lives only on
 * disk, as the tarball and a stamp file inside the unpacked folder, so a rerun with both in place
 * starts no process. Failures found here are thrown as AssetGenException.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;

namespace Fieldwise.AssetGen;

/// <summary>
/// One pinned npm tarball: fetched once with `npm pack` into the cache, checked against the
/// registry's integrity hash (so a changed tarball can never silently change the outputs),
/// and unpacked next to it.
/// </summary>
internal sealed record NpmPackage(string Name, string Version, string Integrity)
{
    public string NameAtVersion => $"{Name}@{Version}";

    // `npm pack` names scoped packages "scope-name-version.tgz".
    private string TarballName => $"{Name.TrimStart('@').Replace('/', '-')}-{Version}.tgz";

    /// <summary>Returns the folder holding the package's files (the tarball's "package/").</summary>
    public string Fetch(string cacheFolder)
    {
        // npm runs with this folder as its working directory and drops the tarball there, so it
        // has to exist first.
        Directory.CreateDirectory(cacheFolder);
        string tarball = Path.Combine(cacheFolder, TarballName);
        string unpacked = Path.Combine(cacheFolder, $"{TarballName[..^4]}");
        string root = Path.Combine(unpacked, "package");
        // The stamp sits inside the unpacked folder, so deleting that folder also forgets that
        // extraction was finished.
        string stamp = Path.Combine(unpacked, ".complete");

        // A stale tarball takes its unpacked files with it; otherwise the old stamp would let them
        // be returned for the new pin.
        if (File.Exists(tarball) && !IntegrityMatches(tarball))
        {
            Console.WriteLine($"  {NameAtVersion}: cached tarball does not match its pinned hash, fetching again");
            File.Delete(tarball);
            if (Directory.Exists(unpacked)) Directory.Delete(unpacked, recursive: true);
        }
        if (!File.Exists(tarball))
        {
            RunNpmPack(cacheFolder);
            if (!File.Exists(tarball))
                throw new AssetGenException($"npm pack {NameAtVersion} finished but {tarball} is not there.");
            if (!IntegrityMatches(tarball))
            {
                File.Delete(tarball);
                throw new AssetGenException($"{NameAtVersion}: downloaded tarball does not match the pinned integrity {Integrity}.");
            }
        }
        if (!File.Exists(stamp))
        {
            // A folder without a stamp is left from an extraction that stopped midway, so it is
            // cleared before unpacking again.
            if (Directory.Exists(unpacked)) Directory.Delete(unpacked, recursive: true);
            Extract(tarball, unpacked);
            // Must come after Extract returns, because its presence is what lets the next run skip
            // extraction.
            File.WriteAllText(stamp, Integrity);
        }
        if (!Directory.Exists(root))
            throw new AssetGenException($"{NameAtVersion}: tarball has no package/ folder.");
        return root;
    }

    private bool IntegrityMatches(string tarball)
    {
        using var stream = File.OpenRead(tarball);
        // Builds npm's integrity form, the algorithm name and the Base64 digest. Base64 is
        // case-sensitive, hence the ordinal comparison.
        string actual = "sha512-" + Convert.ToBase64String(SHA512.HashData(stream));
        return string.Equals(actual, Integrity, StringComparison.Ordinal);
    }

    private void RunNpmPack(string cacheFolder)
    {
        Console.WriteLine($"  npm pack {NameAtVersion}");
        var psi = new ProcessStartInfo("npm")
        {
            WorkingDirectory = cacheFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("pack");
        psi.ArgumentList.Add(NameAtVersion);
        psi.ArgumentList.Add("--silent");
        Process process;
        try
        {
            process = Process.Start(psi) ?? throw new AssetGenException("Could not start npm.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new AssetGenException($"npm is needed to fetch {NameAtVersion} but could not be started: {e.Message}");
        }
        using (process)
        {
            // Both pipes are drained while npm runs. If one were left unread, npm could block on a
            // full buffer and WaitForExit would not return.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new AssetGenException($"npm pack {NameAtVersion} failed (exit {process.ExitCode}): {stderr.Result.Trim()}");
        }
    }

    private static void Extract(string tarball, string destination)
    {
        // The trailing separator makes the prefix test stop at a folder boundary: without it,
        // "inter-0.4.20/a" would pass as being inside "inter-0.4.2".
        string destRoot = Path.GetFullPath(destination) + Path.DirectorySeparatorChar;
        using var file = File.OpenRead(tarball);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var reader = new TarReader(gzip);
        while (reader.GetNextEntry() is { } entry)
        {
            // Only regular files are written; directory and link entries are skipped, and parent
            // folders are created from each file's own path.
            if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile))
                continue;
            string target = Path.GetFullPath(Path.Combine(destination, entry.Name));
            // A tarball entry must never write outside its own folder.
            if (!target.StartsWith(destRoot, StringComparison.Ordinal))
                throw new AssetGenException($"{Path.GetFileName(tarball)}: entry '{entry.Name}' points outside the package.");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            entry.ExtractToFile(target, overwrite: true);
        }
    }
}

internal sealed class AssetGenException(string message) : Exception(message);
