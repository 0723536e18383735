namespace Engine;

/// <summary>Plain key-value preferences, kept per app.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}

/// <summary>
/// Encrypted key-value preferences, each value checked on read. A missing, tampered or foreign
/// value, or one of another kind than the read asks for, reads as absent: the caller's default.
/// </summary>
public interface ISecurePreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    long GetLong(string key, long defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetLong(string key, long value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
}
