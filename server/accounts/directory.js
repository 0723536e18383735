'use strict';
// The player directory and the account changes: short and full profiles, lookup by name,
// rankings, the avatar changes since a time, name, password, address and avatar updates, the
// administrator's pending actions for a player, the chat ban, support requests.
// Every change acts only for the player the call may act for (the accounts' acting rule).

const crypto = require('crypto');
const fs = require('fs');
const path = require('path');
const shared = require('../state');
const store = require('../store');
const rules = require('./rules');
const password = require('./password');
const { statistics, serverInfo, dateTimeText, STATISTICS_KEYS } = require('./record');

// The directory's schema step: when each account last changed its avatar, and the support
// requests (bounded, oldest dropped first).
const SCHEMA_STEP = `CREATE TABLE avatar_changes (
     account_id TEXT PRIMARY KEY,
     changed INTEGER NOT NULL
   );
   CREATE INDEX avatar_changes_changed ON avatar_changes (changed);
   CREATE TABLE support_requests (
     id INTEGER PRIMARY KEY,
     player_id TEXT NOT NULL,
     player_name TEXT NOT NULL,
     email TEXT NOT NULL,
     subject TEXT NOT NULL,
     message TEXT NOT NULL,
     created INTEGER NOT NULL
   );`;

// The address the game sends for "e-mail unchanged" (its Default_EmailAddress setting); the
// ".invalid" name can never be anyone's address.
const PLACEHOLDER_ADDRESS = 'player@example.invalid';
const BUILT_IN_AVATARS = new Set(['0', '100', '101', '102', '103', '104', '200', '201', '202', '203', '204', '205']);
const RANKED = { general_victories: 'Gen_Victories', ita_victories: 'ITA_victories', pro_victories: 'QAR_victories' };
const MAX_RANK_ROWS = 100;
const AROUND_ROWS = 50;
const MAX_BAN_DAYS = 3650;
const SUPPORT_LIMIT = 10000;
const SUPPORT_BOUNDS = { playerName: 64, email: 320, subject: 200, message: 4000 };
const CLUB_KEYS = ['clubId', 'clubName', 'clubType', 'clubDescription', 'clubRequisite', 'clubIcon', 'clubLeaderId', 'clubNPlayers', 'clubLevel',
  'clubPoints', 'clubBonusPoints', 'clubRule', 'clubMaxPointsToReach', 'clubObjectiveInfo1v1', 'clubObjectiveInfo2v2', 'playerClubRank', 'playerClubPoints'];

function createDirectory({ accounts, actsFor, mayName, refuse, record, info, outboxFolder, isAdmin, renameLimit }) {
  const answer = (body) => ({ status: 200, body });
  // A malformed update gets the error object the game reads as a success and tests itself.
  const invalid = (call) => ({ ...refuse(call, 1000, 'txtInvalidRequest'), status: 200 });
  const nowSeconds = () => Math.floor(shared.now() / 1000);

  function basicInfo(call) {
    const s = call.segments;
    const account = s.length === 3 ? accounts().byId(s[2]) : null;
    if (!account) return answer({ ok: '0' });
    return answer({ ok: '1', PlayerId: account.id, DisplayName: account.nickname, avatar_url: account.avatar || '0' });
  }

  function fullInfo(call) {
    const s = call.segments;
    const account = s.length === 3 ? accounts().byId(s[2]) : null;
    if (!account) return answer('ko');
    const stats = statistics(account.statistics);
    const out = {
      PlayerId: account.id,
      DisplayName: account.nickname,
      Created: new Date(account.created).toISOString(),
      AvatarUrl: account.avatar || '0',
      isBot: '0',
    };
    for (const k of STATISTICS_KEYS) out[k] = String(stats[k]);
    const club = shared.state.clubInfoOf ? shared.state.clubInfoOf(account.id) : null;
    for (const k of CLUB_KEYS) out[k] = club ? club[k] : '';
    out.utc = String(shared.now());
    return answer(out);
  }

  // By nickname ignoring case, else by id; the name is only ever a bound parameter.
  function playerByName(call) {
    const name = typeof call.fields.player_name === 'string' ? call.fields.player_name : '';
    if (!name || name.length > 320) return answer([]);
    const row = store.prepare('SELECT id, nickname, avatar FROM accounts WHERE nickname_key = ?').get(name.toLowerCase())
      || store.prepare('SELECT id, nickname, avatar FROM accounts WHERE id = ?').get(name);
    return answer(row ? [{ id: row.id, player_name: row.nickname, avatar_url: row.avatar || '0' }] : []);
  }

  function whole(text, max) {
    if (!/^\d{1,12}$/.test(text || '')) return null;
    const n = Number(text);
    return n <= max ? n : null;
  }

  // Ordered by the ranked victories, then by id; positions count from 0.
  function ranking(column) {
    return store.prepare(`SELECT id, nickname, avatar, CAST(COALESCE(json_extract(statistics, '$.${column}'), 0) AS INTEGER) AS v
      FROM accounts ORDER BY v DESC, CAST(id AS INTEGER), id`).all();
  }

  function rankings(call) {
    const [, , stat, max, start, player] = call.segments;
    const column = RANKED[stat];
    const count = whole(max, MAX_RANK_ROWS);
    const from = whole(start, 1e9);
    if (call.segments.length !== 6 || !column || count === null || from === null) return answer('ko');
    const rows = ranking(column);
    const row = (r, i) => [i, r.id, r.v, r.nickname, r.avatar || '0'];
    if (player === '0') return answer({ R: rows.slice(from, from + count).map((r, i) => row(r, from + i)) });
    const at = rows.findIndex((r) => r.id === player);
    if (at < 0) return answer('ko');
    const first = Math.max(0, Math.min(at - AROUND_ROWS / 2, rows.length - AROUND_ROWS));
    return answer({ S: rows.slice(first, first + AROUND_ROWS).map((r, i) => row(r, first + i)) });
  }

  function avatarsDelta(call) {
    const since = whole(call.fields.time, 1e11);
    if (since === null) return answer({ changedAvatars: '', changedClubs: '' });
    const rows = store.prepare('SELECT account_id, changed FROM avatar_changes WHERE changed > ? ORDER BY changed, account_id').all(since);
    return answer({ changedAvatars: rows.map((r) => `${r.account_id},${r.changed}`).join(','), changedClubs: '' });
  }

  // The digest's hash is made first: everything the update then checks and writes (the names'
  // uniqueness, the renames limit, the counter) runs in one transaction, so two updates at once
  // cannot both pass a check the other changes.
  async function updateUser(call) {
    const s = call.segments;
    if (s.length !== 6) return invalid(call);
    const [, , id, nickname, email, digest] = s;
    if (digest !== '0' && !rules.isDigest(digest)) return invalid(call);
    if (!actsFor(call, id) || !accounts().byId(id)) return refuse(call, 403, 'txtInvalidRequest');
    const passwordHash = digest !== '0' ? await password.hashDigest(digest) : null;
    return store.transaction(() => {
      const account = accounts().byId(id);
      if (!account) return refuse(call, 403, 'txtInvalidRequest');
      const renames = nickname !== '0' && account.nickname !== nickname;
      if (renames && renameLimit && !renameLimit.allowed(id)) return refuse(call, 403, 'txtChangeNicknameReachedLmt');
      if (nickname !== '0') {
        if (nickname.length <= 3 || !rules.isValidNickname(nickname)) return refuse(call, 405, 'txtInvalidNickname');
        if (store.prepare('SELECT 1 FROM accounts WHERE nickname_key = ? AND id <> ?').get(nickname.toLowerCase(), id)) return refuse(call, 405, 'txtNicknameOrEmailAlreadyExists');
      }
      if (email !== PLACEHOLDER_ADDRESS) {
        if (!rules.isEmail(email)) return refuse(call, 405, 'txtInvalidEmailFormat');
        if (store.prepare('SELECT 1 FROM accounts WHERE email_key = ? AND id <> ?').get(email.toLowerCase(), id)) return refuse(call, 405, 'txtNicknameOrEmailAlreadyExists');
      }
      if (nickname !== '0') store.prepare('UPDATE accounts SET nickname = ?, nickname_key = ? WHERE id = ?').run(nickname, nickname.toLowerCase(), id);
      if (email !== PLACEHOLDER_ADDRESS) store.prepare('UPDATE accounts SET email = ?, email_key = ? WHERE id = ?').run(email, email.toLowerCase(), id);
      if (passwordHash) store.prepare('UPDATE accounts SET password_hash = ? WHERE id = ?').run(passwordHash, id);
      if (renames && renameLimit) renameLimit.count(id);
      return answer(record(accounts().byId(id)));
    });
  }

  function updateAvatar(call) {
    const s = call.segments;
    if (s.length !== 4) return refuse(call, 403, 'txtInvalidRequest');
    const [, , id, code] = s;
    if (!actsFor(call, id)) return refuse(call, 403, 'txtInvalidRequest');
    // "1" names an uploaded photo: the accounts' own route checks that one.
    if (!BUILT_IN_AVATARS.has(code) || !accounts().byId(id)) return refuse(call, 403, 'txtInvalidRequest');
    store.prepare('UPDATE accounts SET avatar = ? WHERE id = ?').run(code, id);
    store.prepare('INSERT INTO avatar_changes (account_id, changed) VALUES (?, ?) ON CONFLICT(account_id) DO UPDATE SET changed = excluded.changed')
      .run(id, nowSeconds());
    return answer({ success: 'ok' });
  }

  function backgroundActions(call) {
    const s = call.segments;
    if (s.length !== 4) return refuse(call, 403, 'txtInvalidRequest');
    const id = s[2];
    // The game asks this over plain HTTP when it comes back with its link down; it changes
    // nothing and tells only whether a ban runs, so the latest login's address is enough.
    if (!mayName(call, id)) return refuse(call, 403, 'txtInvalidRequest');
    const account = accounts().byId(id);
    if (!account) return refuse(call, 403, 'txtInvalidRequest');
    const now = shared.now();
    const server = serverInfo(info());
    const chatBan = account.chatBanUntil > now;
    return answer({
      accessBan: account.accessBanUntil > now ? '1' : '0',
      chatBan: chatBan ? '1' : '0',
      dateTime: dateTimeText(now),
      chatBanExpiration: chatBan ? dateTimeText(account.chatBanUntil) : '',
      maintenance: server.maintenance || '0',
      maintenanceId: server.maintenance || '0',
      maintenanceMessage: server.message,
      latestApplicationVersion: server.latestBuildVersion || '0.0',
    });
  }

  // Only through the tunnel from a socket bound to an administrator.
  function banChat(call) {
    const s = call.segments;
    if (call.transport !== 'socket' || !isAdmin(call.player)) return refuse(call, 403, 'txtInvalidRequest');
    if (s.length !== 5) return refuse(call, 403, 'txtInvalidRequest');
    const [, , target, days, reason] = s;
    const n = whole(days, MAX_BAN_DAYS);
    if (n === null || n < 1 || reason.length > 500 || !accounts().byId(target)) return answer({ b: ['txtInvalidRequest'] });
    store.prepare('UPDATE accounts SET chat_ban_until = ? WHERE id = ?').run(shared.now() + n * 86400000, target);
    shared.record({ name: 'chat ban', transport: call.transport, socket: call.socket || null, player: call.player, payload: JSON.stringify({ target, days: n }), ack: null });
    require('../modules/13-admin').logAction(call.player, 'ChatBan', target, { days: n, reason });
    return answer({ b: ['ok'] });
  }

  function bounded(v, max) {
    return typeof v === 'string' && v.length <= max ? v : null;
  }

  function header(v) {
    return String(v).replace(/[\r\n]+/g, ' ').trim();
  }

  // Plain HTTP, a guest included ("null"); a named player only from where that player may act.
  function playerAssistance(call) {
    const f = call.fields;
    const v = {};
    for (const [k, max] of Object.entries(SUPPORT_BOUNDS)) v[k] = bounded(f[k], max);
    if (Object.values(v).some((x) => x === null) || v.message.length === 0) return refuse(call, 400, 'txtInvalidRequest');
    const player = f.playerId === 'null' ? 'null' : f.playerId;
    if (player !== 'null' && !mayName(call, player)) return refuse(call, 403, 'txtInvalidRequest');
    const now = shared.now();
    const { lastInsertRowid } = store.prepare('INSERT INTO support_requests (player_id, player_name, email, subject, message, created) VALUES (?, ?, ?, ?, ?, ?)')
      .run(player, v.playerName, v.email, v.subject, v.message, now);
    store.prepare('DELETE FROM support_requests WHERE id <= ?').run(Number(lastInsertRowid) - SUPPORT_LIMIT);
    const folder = outboxFolder();
    fs.mkdirSync(folder, { recursive: true, mode: 0o700 });
    const stamp = new Date(now).toISOString().replace(/[-:.]/g, '');
    const mail = [
      'To: support',
      `Subject: ${header(`Support: ${v.subject}`)}`,
      'Content-Language: en',
      'Content-Type: text/plain; charset=utf-8',
      '',
      `Player: ${header(player)}`,
      `Nickname: ${header(v.playerName)}`,
      `Reply to: ${header(v.email)}`,
      '',
      v.message,
    ].join('\n');
    fs.writeFileSync(path.join(folder, `${stamp}-${crypto.randomBytes(4).toString('hex')}.eml`), mail, { encoding: 'utf8', mode: 0o600, flag: 'wx' });
    return answer({ success: 'ok' });
  }

  const routes = [
    { method: 'GET', path: 'players/getBasicInfo', handle: basicInfo },
    { method: 'GET', path: 'players/getFullInfo', handle: fullInfo },
    { method: 'POST', path: 'players/getPlayerByName', handle: playerByName },
    { method: 'GET', path: 'players/getRankings', handle: rankings },
    { method: 'POST', path: 'players/getAvatarsDelta', handle: avatarsDelta },
    { method: 'GET', path: 'users/updateUser', handle: updateUser },
    { method: 'GET', path: 'users/updateAvatar', handle: updateAvatar },
    { method: 'GET', path: 'players/getBackgroundActionsFromAdmin', handle: backgroundActions },
    { method: 'GET', path: 'players/banchat', handle: banChat },
    { method: 'POST', path: 'users/sendPlayerAssistance', handle: playerAssistance },
  ];

  const controls = {
    // The support requests kept, oldest first.
    supportRequests: () => store.prepare('SELECT player_id AS playerId, player_name AS playerName, email, subject, message FROM support_requests ORDER BY id').all(),
    // An avatar change at a time (seconds), as an update would leave it.
    avatarChange(body) {
      store.prepare('INSERT INTO avatar_changes (account_id, changed) VALUES (?, ?) ON CONFLICT(account_id) DO UPDATE SET changed = excluded.changed')
        .run(String(body.player), Number(body.time) || nowSeconds());
      return {};
    },
  };

  function reset() {
    store.prepare('DELETE FROM support_requests').run();
    store.prepare('DELETE FROM avatar_changes').run();
  }

  return { routes, controls, reset };
}

module.exports = { createDirectory, SCHEMA_STEP, PLACEHOLDER_ADDRESS };
