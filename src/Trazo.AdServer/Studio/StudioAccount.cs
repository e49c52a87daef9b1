/*
 * Holds the salt, hash and iteration count of the one studio password and checks attempts against
 * them. Ensure is the only way to get an instance: in one transaction it reads the stored row, and
 * writes a new one when none exists or the given password does not match it. Verify repeats the
 * derivation with the stored salt and count and compares the results.
 */
using System.Security.Cryptography;
using System.Text;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Studio;

/// <summary>
/// The studio's one account. Its password is kept only as a salted PBKDF2 hash (SHA-256) in the file: given
/// by a setting, or made at random at the first start and shown once, never logged.
/// </summary>
internal sealed class StudioAccount
{
    /// <summary>
    /// Used for new hashes only. Each row keeps its own count, so changing this leaves stored
    /// passwords valid.
    /// </summary>
    public const int Iterations = 200_000;
    /// <summary>
    /// Stored hashes must have this length, since the comparison in Verify fails on differing
    /// lengths.
    /// </summary>
    private const int HashBytes = 32;

    private readonly byte[] salt;
    private readonly byte[] hash;
    private readonly int iterations;

    private StudioAccount(byte[] salt, byte[] hash, int iterations)
    {
        this.salt = salt;
        this.hash = hash;
        this.iterations = iterations;
    }

    /// <summary>Reads the account, writing it first when a password is given or none is stored yet.</summary>
    public static StudioAccount Ensure(AdDatabase database, string? password, Action<string> showNewPassword)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        StudioAccount? stored = null;
        using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT salt, hash, iterations FROM studio_account WHERE id = 1";
            using var reader = read.ExecuteReader();
            if (reader.Read())
            {
                stored = new StudioAccount((byte[])reader[0], (byte[])reader[1], reader.GetInt32(2));
            }
        }

        // Applies to a given password even when an account is stored. Throwing here leaves the
        // transaction uncommitted, so nothing changes.
        if (password is not null && password.Length < 8)
        {
            throw new InvalidOperationException("The studio password must have at least 8 characters.");
        }

        string? made = null;
        // A given password that already matches leaves the row as it is; a different one replaces
        // it. Without one, a stored account is kept.
        if (stored is null || (password is not null && !stored.Verify(password)))
        {
            // Only a generated password is put in made, so one from the setting is never shown.
            password ??= made = NewPassword();
            var saltBytes = RandomNumberGenerator.GetBytes(16);
            stored = new StudioAccount(saltBytes, Derive(password, saltBytes, Iterations), Iterations);
            using var write = connection.CreateCommand();
            write.Transaction = transaction;
            write.CommandText = """
                INSERT INTO studio_account (id, salt, hash, iterations) VALUES (1, @salt, @hash, @iterations)
                ON CONFLICT (id) DO UPDATE SET salt = excluded.salt, hash = excluded.hash, iterations = excluded.iterations
                """;
            write.Add("@salt", stored.salt);
            write.Add("@hash", stored.hash);
            write.Add("@iterations", stored.iterations);
            write.ExecuteNonQuery();
        }

        // Committed before showing, so a password appears only once it is stored.
        transaction.Commit();
        if (made is not null)
        {
            showNewPassword(made);
        }

        return stored;
    }

    public bool Verify(string password) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    // 20 characters of an alphabet without look-alikes: about 110 bits.
    private static string NewPassword()
    {
        // 24 lower-case letters, 24 capitals and 8 digits: 56 characters, each drawn with equal
        // chance because GetInt32 excludes its upper bound and is uniform.
        const string alphabet = "abcdefghijkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        return string.Create(20, 0, (span, _) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
            }
        });
    }
}
