using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Borvex;

/// <summary>
/// The cipher of the save files: AES-256-CBC with PKCS#7 padding under a key and IV made once per install
/// and kept beside the saves in "/EncryptData.txt" (two Base64 lines, each disguised by a three-character
/// filler at index 6). The key file is written before <see cref="Init"/> returns, so no save can be made
/// under a key that is not yet on disk. The key material is never logged.
/// </summary>
public class EncryptUtil : Behaviour
{
    public const string KeyFileName = "/EncryptData.txt";
    private const int FillerIndex = 6;
    private const int FillerLength = 3;

    public static byte[]? Key;
    public static byte[]? IV;

    public List<string> RandomBonusString = ["Qx7", "m2P", "Zr9", "k4W", "Tn8", "b6Y", "Hv3", "s5J", "Lc1"];

    static EncryptUtil() => GameStatics.RegisterReset(() =>
    {
        Key = null;
        IV = null;
    });

    /// <summary>Loads the system's cipher library on a worker while the engine is made: the first key and the first
    /// save otherwise wait for it on the main thread. Nothing is kept: it encrypts a block of zeros under a zero key.</summary>
    [StartupHook(StartupStage.WarmUp)]
    public static void WarmUpCipher()
    {
        using var aes = Aes.Create();
        aes.Key = new byte[32];
        aes.DecryptCbc(aes.EncryptCbc(new byte[16], new byte[16], PaddingMode.PKCS7), new byte[16], PaddingMode.PKCS7);
        RandomNumberGenerator.GetInt32(2);
    }

    public static string KeyFilePath => GameEngine.Current.Paths.PersistentDataPath + KeyFileName;

    /// <summary>Loads the install's key material, or makes and stores new material when there is none
    /// (or the key file is damaged: it is set aside first). A key file that exists but cannot be read is not
    /// damaged: it is kept, and this session runs on a key of its own in memory and writes no save.</summary>
    public void Init()
    {
        if (GetKey()) return;
        if (HeldSaveFiles.AllHeld) MakeKey();
        else GenerateKey();
    }

    /// <summary>False when there is no usable key file; a damaged one is logged and set aside, an unreadable
    /// one is logged and kept, and every save file is held for the session.</summary>
    public bool GetKey()
    {
        string path = KeyFilePath;
        if (HeldSaveFiles.WhyUnreadable(path) is { } why) return KeyUnreadable(path, why);
        if (!File.Exists(path)) return false;
        string text;
        try { text = Encoding.UTF8.GetString(HeldSaveFiles.ReadBytes(path)).TrimStart('\uFEFF'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return KeyUnreadable(path, e.Message); }
        try
        {
            var lines = text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None);
            if (lines.Length < 2) throw new FormatException("fewer than two lines");
            var key = Reveal(lines[0]);
            var iv = Reveal(lines[1]);
            if (key.Length != 32 || iv.Length != 16) throw new FormatException("wrong key or IV size");
            Key = key;
            IV = iv;
            return true;
        }
        catch (FormatException e)
        {
            string aside = DamagedFile.SetAside(path) ?? "(could not be moved)";
            Engine.Log.Error($"Key file {path} is damaged ({e.Message}); set aside as {aside}. A new key is made; " +
                             "save files written under the old key are set aside when read.");
            return false;
        }
    }

    private bool KeyUnreadable(string path, string why)
    {
        HeldSaveFiles.HoldAll();
        Engine.Log.Error($"Key file {path} cannot be read ({why}); it and the save files are kept as they are, " +
                         "and this session plays without its saves");
        return false;
    }

    public void GenerateKey()
    {
        MakeKey();
        SaveKey(Key!, IV!);
    }

    private static void MakeKey()
    {
        using var aes = Aes.Create();
        aes.KeySize = 256;
        aes.GenerateKey();
        aes.GenerateIV();
        Key = (byte[])aes.Key.Clone();
        IV = (byte[])aes.IV.Clone();
    }

    /// <summary>Writes the key file at once (atomically, UTF-8 with a byte-order mark). When it cannot be
    /// written no save is written this session: the next start could not read it.</summary>
    public void SaveKey(byte[] key, byte[] iv)
    {
        Engine.Log.Info($"Key length: {key.Length}");
        Engine.Log.Info($"IV length: {iv.Length}");
        string content = "\uFEFF" + Disguise(key) + "\n" + Disguise(iv) + "\n";
        try { AtomicFile.WriteAllText(KeyFilePath, content); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HeldSaveFiles.HoldAll();
            Engine.Log.Error($"Key file {KeyFilePath} could not be written ({e.Message}); this session plays without its saves");
        }
    }

    public byte[] EncryptStringToBytes_Aes(string plainText) => Encrypt(plainText);

    public string DecryptStringFromBytes_Aes(byte[] cipherText) => Decrypt(cipherText);

    public byte[] EncryptStringToBytes_Aes(string plainText, string keyString, string ivString) =>
        Encrypt(plainText, Convert.FromBase64String(keyString), Convert.FromBase64String(ivString));

    public string DecryptStringFromBytes_Aes(byte[] cipherText, string keyString, string ivString) =>
        Decrypt(cipherText, Convert.FromBase64String(keyString), Convert.FromBase64String(ivString));

    internal static byte[] Encrypt(string plainText) => Encrypt(plainText, RequireKey(), IV!);

    internal static string Decrypt(byte[] cipherText) => Decrypt(cipherText, RequireKey(), IV!);

    private static byte[] Encrypt(string plainText, byte[] key, byte[] iv)
    {
        if (string.IsNullOrEmpty(plainText)) throw new ArgumentException("Nothing to encrypt", nameof(plainText));
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), iv, PaddingMode.PKCS7);
    }

    private static string Decrypt(byte[] cipherText, byte[] key, byte[] iv)
    {
        if (cipherText == null || cipherText.Length == 0) throw new ArgumentException("Nothing to decrypt", nameof(cipherText));
        using var aes = Aes.Create();
        aes.Key = key;
        string text = Encoding.UTF8.GetString(aes.DecryptCbc(cipherText, iv, PaddingMode.PKCS7));
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private static byte[] RequireKey() =>
        Key ?? throw new InvalidOperationException("The save-file key is not loaded: EncryptUtil.Init must run first");

    private string Disguise(byte[] bytes)
    {
        string filler = RandomBonusString[RandomNumberGenerator.GetInt32(RandomBonusString.Count)];
        return Convert.ToBase64String(bytes).Insert(FillerIndex, filler);
    }

    private static byte[] Reveal(string line)
    {
        if (line.Length < FillerIndex + FillerLength) throw new FormatException("a line is too short");
        return Convert.FromBase64String(line.Remove(FillerIndex, FillerLength));
    }
}
