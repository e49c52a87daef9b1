using System.Globalization;
using Trazo.Engine.Logging;

namespace Trazo.Engine.Prefs;

/// <summary>
/// The game's persistent key-value store: one JSON object in <c>prefs.json</c>, replaced atomically on save
/// with the previous copy kept as <c>prefs.json.bak</c>.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private const string BackupSuffix = ".bak";
    private const string CorruptSuffix = ".corrupt";
    private const string TempSuffix = ".tmp";

    /// <summary>Damaged files kept aside: each under a name of its own, the oldest dropped past this many.</summary>
    public const int CorruptKept = 5;

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values;
    private readonly ILog _log;
    private readonly IPrefsFileSystem _fs;
    private readonly string _dir;
    private readonly string _path;
    private readonly string _backup;
    private readonly string _temp;
    private readonly string _backupTemp;

    // Set when a file that did not read whole could not be kept aside: saving would destroy it.
    private readonly string? _saveBlocked;

    private bool _dirty;
    private bool _lastSaveFailed;

    public PreferenceStore(string dataDir, ILog log, IPrefsFileSystem? fileSystem = null)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _fs = fileSystem ?? DiskPrefsFileSystem.Instance;
        _dir = Path.GetFullPath(dataDir);
        _path = Path.Combine(_dir, FileName);
        _backup = _path + BackupSuffix;
        _temp = _path + TempSuffix;
        _backupTemp = _backup + TempSuffix;
        _values = Load(out _saveBlocked);
    }

    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            return v switch
            {
                float f => f,
                int i => i,
                _ => defaultValue,
            };
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    /// <exception cref="ArgumentOutOfRangeException">NaN or infinity, which JSON cannot hold.</exception>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "must be finite");
        Set(key, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (_gate) return new Dictionary<string, object>(_values, StringComparer.Ordinal);
    }

    /// <summary>Writes the store now. False, with one error line, when it could not be written.</summary>
    public bool Save() => Save(quietIfStillFailing: false);

    /// <summary>
    /// Called at the end of every frame and on quit. After a failure it retries on each call, but does not
    /// repeat the error line every frame while the fault lasts.
    /// </summary>
    public void SaveIfDirty()
    {
        lock (_gate)
        {
            if (!_dirty) return;
            Save(quietIfStillFailing: true);
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Games set the same values every frame; only a real change costs a write.
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    private bool Save(bool quietIfStillFailing)
    {
        lock (_gate)
        {
            var quiet = quietIfStillFailing && _lastSaveFailed;
            if (_saveBlocked is not null)
            {
                if (!quiet) _log.Error($"Preferences not saved: {_saveBlocked}");
                _lastSaveFailed = true;
                return false;
            }
            try
            {
                WriteFile(PrefsJson.Serialize(_values));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(_temp);
                TryDelete(_backupTemp);
                if (!quiet) _log.Error($"Preferences not saved to {_path}: {e.Message}");
                _lastSaveFailed = true;
                return false;
            }
            if (_lastSaveFailed) _log.Info($"Preferences saved to {_path} again");
            _lastSaveFailed = false;
            _dirty = false;
            return true;
        }
    }

    // prefs.json is never absent nor partial: the new content is complete and on disk before one rename puts
    // it in place, and the backup is a second name for the old file rather than the old file moved away.
    private void WriteFile(byte[] data)
    {
        _fs.CreateDirectory(_dir);
        _fs.WriteDurably(_temp, data);
        if (_fs.Exists(_path))
        {
            if (_fs.Exists(_backupTemp)) _fs.Delete(_backupTemp);
            _fs.LinkOrCopy(_path, _backupTemp);
            _fs.Replace(_backupTemp, _backup);
        }
        _fs.Replace(_temp, _path);
        _fs.FlushDirectory(_dir);
    }

    private Dictionary<string, object> Load(out string? saveBlocked)
    {
        saveBlocked = null;
        // Left by a save that was cut off; the file it was meant to replace is still whole.
        TryDelete(_temp);
        TryDelete(_backupTemp);

        if (!_fs.Exists(_path))
        {
            // Only a crash between keeping a damaged file aside and the next save leaves the backup alone.
            if (_fs.Exists(_backup) && TryRead(_backup, out var restored, out _))
            {
                _log.Warning($"{FileName} missing; starting from {FileName}{BackupSuffix}");
                _dirty = true;
                return restored;
            }
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }

        if (TryRead(_path, out var values, out var problem)) return values;

        string keptAside;
        try
        {
            keptAside = $"kept aside as {Path.Combine(_dir, KeepAside())}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keptAside = $"could not be kept aside ({e.Message}), so it will not be overwritten";
            saveBlocked = $"{_path} did not read whole and could not be kept aside";
        }

        var backupProblem = $"no {FileName}{BackupSuffix}";
        if (_fs.Exists(_backup))
        {
            if (TryRead(_backup, out var fromBackup, out var problemWithBackup))
            {
                _log.Error($"{_path} did not read whole ({problem}); {keptAside}; starting from {FileName}{BackupSuffix}");
                _dirty = true;
                return fromBackup;
            }
            backupProblem = $"{FileName}{BackupSuffix} unusable too ({problemWithBackup})";
        }
        _log.Error($"{_path} did not read whole ({problem}); {keptAside}; {backupProblem}; starting from defaults");
        return new Dictionary<string, object>(StringComparer.Ordinal);
    }

    // prefs.json.corrupt, then prefs.json.corrupt.1, .2, ...: a number above every one on disk, so a
    // damaged file never lands on one kept earlier (which may hold the only copy of a player's progress).
    private string KeepAside()
    {
        var prefix = FileName + CorruptSuffix;
        var kept = new List<(long Number, string Name)>();
        foreach (var name in _fs.FileNamesStartingWith(_dir, prefix))
        {
            if (name.Length == prefix.Length) kept.Add((0, name));
            else if (name[prefix.Length] == '.' && name.Length - prefix.Length - 1 is > 0 and <= 18 &&
                     long.TryParse(name.AsSpan(prefix.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                kept.Add((n, name));
        }
        var number = kept.Count == 0 ? 0 : kept.Max(k => k.Number) + 1;
        string Name(long n) => n == 0 ? prefix : prefix + "." + n.ToString(CultureInfo.InvariantCulture);
        while (_fs.Exists(Path.Combine(_dir, Name(number)))) number++;
        var newName = Name(number);
        _fs.Replace(_path, Path.Combine(_dir, newName));
        _fs.FlushDirectory(_dir);

        // Only once the new one is safe are the oldest dropped.
        foreach (var (_, name) in kept.OrderBy(k => k.Number).Take(Math.Max(0, kept.Count + 1 - CorruptKept)))
            TryDelete(Path.Combine(_dir, name));
        return newName;
    }

    private bool TryRead(string path, out Dictionary<string, object> values, out string problem)
    {
        byte[] data;
        try
        {
            data = _fs.ReadAll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            values = new Dictionary<string, object>(StringComparer.Ordinal);
            problem = e.Message;
            return false;
        }
        return PrefsJson.TryParse(data, out values, out problem);
    }

    private void TryDelete(string path)
    {
        try
        {
            if (_fs.Exists(path)) _fs.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
