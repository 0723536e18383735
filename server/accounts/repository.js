'use strict';
// The accounts in the store: one row per account with its password hash, its server-side player
// record and its latest successful login (address and a hash of the device id), and the pending
// recovery tokens (hashed). Bound parameters only; each change is one statement or one transaction.

const crypto = require('crypto');

// Upgrade steps of the accounts' tables, applied in order from an empty store.
const SCHEMA = [
  `CREATE TABLE accounts (
     id TEXT PRIMARY KEY,
     nickname TEXT NOT NULL,
     nickname_key TEXT NOT NULL UNIQUE,
     email TEXT NOT NULL DEFAULT '',
     email_key TEXT UNIQUE,
     password_hash TEXT,
     avatar TEXT NOT NULL DEFAULT '0',
     created INTEGER NOT NULL,
     statistics TEXT NOT NULL DEFAULT '{}',
     player_data TEXT NOT NULL DEFAULT '{}',
     fb_id TEXT NOT NULL DEFAULT '',
     game_center_id TEXT NOT NULL DEFAULT '',
     google_id TEXT NOT NULL DEFAULT '',
     admin INTEGER NOT NULL DEFAULT 0,
     power_admin INTEGER NOT NULL DEFAULT 0,
     access_ban_until INTEGER NOT NULL DEFAULT 0,
     chat_ban_until INTEGER NOT NULL DEFAULT 0,
     login_address TEXT,
     login_device TEXT,
     login_at INTEGER
   );
   CREATE TABLE account_counter (next INTEGER NOT NULL);
   INSERT INTO account_counter (next) VALUES (1001);
   CREATE TABLE recovery_tokens (
     token_hash TEXT PRIMARY KEY,
     account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
     language TEXT NOT NULL,
     expires INTEGER NOT NULL
   );
   CREATE INDEX recovery_tokens_account ON recovery_tokens (account_id);`,
];

/** How a device id is kept: a hash, compared, never shown. */
function deviceHash(deviceId) {
  return crypto.createHash('sha256').update(`varnoce-device\n${deviceId}`, 'utf8').digest('hex');
}

function key(text) {
  return String(text).toLowerCase();
}

function json(text, fallback) {
  try {
    const v = JSON.parse(text);
    return v && typeof v === 'object' && !Array.isArray(v) ? v : fallback;
  } catch {
    return fallback;
  }
}

function fromRow(r) {
  if (!r) return null;
  return {
    id: r.id,
    nickname: r.nickname,
    email: r.email,
    passwordHash: r.password_hash,
    avatar: r.avatar,
    created: r.created,
    statistics: json(r.statistics, {}),
    playerData: json(r.player_data, {}),
    fbId: r.fb_id,
    gameCenterId: r.game_center_id,
    googleId: r.google_id,
    admin: !!r.admin,
    powerAdmin: !!r.power_admin,
    accessBanUntil: r.access_ban_until,
    chatBanUntil: r.chat_ban_until,
    login: r.login_device ? { address: r.login_address, device: r.login_device, at: r.login_at } : null,
  };
}

function createRepository(db) {
  const q = {
    byId: db.prepare('SELECT * FROM accounts WHERE id = ?'),
    byLogin: db.prepare('SELECT * FROM accounts WHERE nickname_key = ? OR email_key = ?'),
    byEmail: db.prepare('SELECT * FROM accounts WHERE email_key = ?'),
    taken: db.prepare('SELECT 1 FROM accounts WHERE nickname_key = ? OR email_key = ? LIMIT 1'),
    next: db.prepare('SELECT next FROM account_counter'),
    setNext: db.prepare('UPDATE account_counter SET next = ?'),
    insert: db.prepare(`INSERT INTO accounts (id, nickname, nickname_key, email, email_key, password_hash, avatar, created, statistics,
        player_data, admin, power_admin, access_ban_until, chat_ban_until)
      VALUES (@id, @nickname, @nicknameKey, @email, @emailKey, @passwordHash, @avatar, @created, @statistics, @playerData,
        @admin, @powerAdmin, @accessBanUntil, @chatBanUntil)`),
    remove: db.prepare('DELETE FROM accounts WHERE id = ?'),
    setLogin: db.prepare('UPDATE accounts SET login_address = ?, login_device = ?, login_at = ? WHERE id = ?'),
    setPlayerData: db.prepare('UPDATE accounts SET player_data = ? WHERE id = ?'),
    setPassword: db.prepare('UPDATE accounts SET password_hash = ? WHERE id = ?'),
    setAccessBan: db.prepare('UPDATE accounts SET access_ban_until = ? WHERE id = ?'),
    setChatBan: db.prepare('UPDATE accounts SET chat_ban_until = ? WHERE id = ?'),
    putToken: db.prepare('INSERT INTO recovery_tokens (token_hash, account_id, language, expires) VALUES (?, ?, ?, ?)'),
    dropTokens: db.prepare('DELETE FROM recovery_tokens WHERE account_id = ?'),
    dropExpired: db.prepare('DELETE FROM recovery_tokens WHERE expires <= ?'),
    token: db.prepare('SELECT * FROM recovery_tokens WHERE token_hash = ? AND expires > ?'),
    clear: db.prepare('DELETE FROM accounts'),
    clearTokens: db.prepare('DELETE FROM recovery_tokens'),
    resetCounter: db.prepare('UPDATE account_counter SET next = 1001'),
  };

  function row(a) {
    return {
      id: a.id,
      nickname: a.nickname,
      nicknameKey: key(a.nickname),
      email: a.email || '',
      emailKey: a.email ? key(a.email) : null,
      passwordHash: a.passwordHash || null,
      avatar: a.avatar || '0',
      created: a.created,
      statistics: JSON.stringify(a.statistics || {}),
      playerData: JSON.stringify(a.playerData || {}),
      admin: a.admin ? 1 : 0,
      powerAdmin: a.powerAdmin ? 1 : 0,
      accessBanUntil: a.accessBanUntil || 0,
      chatBanUntil: a.chatBanUntil || 0,
    };
  }

  const create = db.transaction((a) => {
    let next = q.next.get().next;
    while (q.byId.get(String(next))) next++;
    q.setNext.run(next + 1);
    const id = String(next);
    q.insert.run(row({ ...a, id }));
    return id;
  });

  const replace = db.transaction((a) => {
    q.remove.run(a.id);
    q.insert.run(row(a));
  });

  const changePlayerData = db.transaction((id, name, value) => {
    const r = q.byId.get(id);
    if (!r) return false;
    const data = json(r.player_data, {});
    data[name] = value;
    q.setPlayerData.run(JSON.stringify(data), id);
    return true;
  });

  const putToken = db.transaction((hash, id, language, expires, now) => {
    q.dropExpired.run(now);
    // Only the newest mail's link works.
    q.dropTokens.run(id);
    q.putToken.run(hash, id, language, expires);
  });

  const setPasswordWithToken = db.transaction((hash, passwordHash, now) => {
    const t = q.token.get(hash, now);
    if (!t) return null;
    q.setPassword.run(passwordHash, t.account_id);
    q.dropTokens.run(t.account_id);
    return t.account_id;
  });

  return {
    db,
    byId: (id) => fromRow(q.byId.get(String(id))),
    byLogin: (text) => fromRow(q.byLogin.get(key(text), key(text))),
    byEmail: (email) => fromRow(q.byEmail.get(key(email))),
    /** Whether the nickname or the e-mail address is in use by any account, ignoring case. */
    taken: (nickname, email) => !!q.taken.get(key(nickname), key(email)),
    /** A new account; its id is the next free number from 1001. Throws when the names are taken. */
    create,
    /** An account with the id given (a test's seed), in place of any account of that id. */
    replace,
    /** The end (ms) of the account's access ban or chat ban; 0 for none. */
    setBan: (id, kind, until) => (kind === 'access' ? q.setAccessBan : q.setChatBan).run(until, String(id)).changes > 0,
    setLogin: (id, address, device, at) => q.setLogin.run(address, device, at, id),
    changePlayerData,
    putToken,
    /** The token's account and language while it is valid, else null. */
    token: (hash, now) => {
      const t = q.token.get(hash, now);
      return t ? { accountId: t.account_id, language: t.language } : null;
    },
    setPasswordWithToken,
    clear: db.transaction(() => {
      q.clearTokens.run();
      q.clear.run();
      q.resetCounter.run();
    }),
  };
}

module.exports = { SCHEMA, createRepository, deviceHash };
