'use strict';
// Accounts: registration, the nickname-or-e-mail login, the refetch of the login record and the
// server-side player record, password recovery. Also the two rules that say who a player is:
// a socket is bound to a player only from the address and device of that player's latest login,
// and a call naming a player acts for that player only through the socket bound to it.

const fs = require('fs');
const os = require('os');
const path = require('path');
const shared = require('../state');
const store = require('../store');
const check = require('../check');
const { createBrake } = require('../brake');
const { textOnly, refusal } = require('../values');
const { keyedHash } = require('../redact');
const rules = require('../accounts/rules');
const password = require('../accounts/password');
const { loginRecord, serverInfo, dateTimeText, WRITABLE_KEYS, SERVER_INFO_KEYS } = require('../accounts/record');
const recovery = require('../accounts/recovery');
const { SCHEMA, createRepository, deviceHash } = require('../accounts/repository');

const { state } = shared;

const MAX_FIELD = 320;
const MAX_IN_DATA = 64 * 1024;
const SEED_LIMIT = 10000;

store.schema('06-accounts', SCHEMA);

let repo = null;
let info = {}; // the server information a test set over the defaults
let outbox = null; // the folder the recovery mails go to

function accounts() {
  if (!repo || repo.db !== store.db()) repo = createRepository(store.db());
  return repo;
}

const text = textOnly;

function shortText(v) {
  return typeof v === 'string' && v.length > 0 && v.length <= MAX_FIELD;
}

function refuse(call, code, key) {
  return refusal(call.path, code, key, call.segments.slice(0, 2).join('/'));
}

function answer(body) {
  return { status: 200, body };
}

function record(account, extra = {}) {
  // The friends module, when loaded, fills the record's friends list and blacklists.
  const lists = state.playerLists ? state.playerLists(account.id) : null;
  const clubs = state.clubLoginBlock ? state.clubLoginBlock(account.id) : null;
  return loginRecord(account, { now: shared.now(), info: serverInfoNow(), lists, clubs, ...extra });
}

// What the administration module keeps in the store (the pushed version), under what a test set.
function serverInfoNow() {
  return { ...require('./13-admin').storedServerInfo(), ...info };
}

function log(name, call, payload) {
  shared.record({ name, transport: call.transport, socket: call.socket || null, player: call.player || null, payload: JSON.stringify(payload), ack: null });
}

// ---- who a player is ----

/**
 * Whether a call may act for the player it names: only through the socket tunnel, for the player
 * that socket is bound to. An address is no proof of who sends a request (players behind one
 * home network, one carrier's gateway or one machine share it), so plain HTTP never acts for a
 * player: the routes that read a player's private data or change an account answer 403 there.
 */
function actsFor(call, playerId) {
  if (typeof playerId !== 'string' || playerId.length === 0) return false;
  return call.transport === 'socket' && !!call.player && call.player === playerId;
}

/**
 * Whether a call that neither reads private data nor changes an account may name the player
 * (a support request, the ban check on the return from the background): the game sends these
 * over plain HTTP, so the address of the latest login is enough there.
 */
function mayName(call, playerId) {
  if (actsFor(call, playerId)) return true;
  if (call.transport === 'socket') return false;
  const account = accounts().byId(playerId);
  return !!(account && account.login && call.address && account.login.address === call.address);
}

/**
 * Whether a socket may be bound to the player: that player's latest login came from the socket's
 * address with the same device id. A refusal carries the id its push shows, which is no device's.
 */
function bindingFor(player, entry, deviceId) {
  const account = accounts().byId(player);
  if (!account || !account.login) return { ok: false, reason: 'no login', shown: keyedHash(`no login\n${player}`) };
  const shown = keyedHash(`refused\n${account.login.device}`);
  if (!deviceId || account.login.device !== deviceHash(deviceId)) return { ok: false, reason: 'another device', shown };
  if (account.login.address !== entry.address) return { ok: false, reason: 'another address', shown };
  if (accessBanned(account)) return { ok: false, reason: 'access ban', shown };
  return { ok: true };
}

/** What a push about a device shows a socket: the id itself only to a socket of that device. */
function deviceShownTo(entry, deviceId) {
  return entry.deviceId === deviceId ? deviceId : keyedHash(deviceId);
}

// The latest login is this one; the sockets of the player's other devices lose their binding.
// Answers what tells them, to run once the login is committed: a failed commit displaces no one.
function rememberLogin(account, address, deviceId, call) {
  accounts().setLogin(account.id, address, deviceHash(deviceId), shared.now());
  const others = shared.socketsOfPlayer(account.id).filter((e) => e.deviceId !== deviceId);
  return () => {
    for (const e of others) {
      e.socket.emit('connectionResponseFromAnotherDevice', { deviceId: deviceShownTo(e, deviceId) });
      shared.unbind(e.socket.id);
      log('displaced', call, { socket: e.socket.id });
    }
  };
}

// ---- routes ----

// Wrong logins: five free tries per account (its name or address as typed, ignoring case), then
// 1 s, 2 s, 4 s ... up to 15 min; twenty per network address (players share one behind a home
// network or a carrier's gateway), then the same. A right login frees its account, never its
// address, so a guesser cannot free the address with an account of his own.
const accountBrake = createBrake({ free: 5, firstMs: 1000, maxMs: 15 * 60 * 1000 });
const addressBrake = createBrake({ free: 20, firstMs: 1000, maxMs: 15 * 60 * 1000 });
// Login hashes running at once for one address: a load test's batch fits.
const MAX_HASHING_PER_ADDRESS = 64;
const hashing = new Map(); // address -> hashes running

async function passwordLogin(call) {
  const f = call.fields;
  if (!shortText(f.nicknameOrEmail) || !rules.isDigest(f.password)) return refuse(call, 403, 'txtInvalidLoginDetails');
  if (!shortText(f.deviceId)) return refuse(call, 403, 'txtInvalidRequest');
  // Refused before any hashing while the account's or the address's brake is closed. An
  // account's try counts before its hash, so many sent at once cannot all pass; an address's
  // counts when it proved wrong, and only so many of its hashes run at once.
  const accountKey = f.nicknameOrEmail.toLowerCase();
  const address = call.address || '';
  const now = shared.now();
  const braked = addressBrake.closed(address, now) ? 'address' : !accountBrake.attempt(accountKey, now) ? 'account'
    : (hashing.get(address) || 0) >= MAX_HASHING_PER_ADDRESS ? 'address' : null;
  if (braked) {
    check.logRefusal(`brake: login by ${braked}`);
    return refuse(call, 403, 'txtInvalidLoginDetails');
  }
  const found = accounts().byLogin(f.nicknameOrEmail);
  hashing.set(address, (hashing.get(address) || 0) + 1);
  let right;
  try {
    right = await password.verifyDigest(f.password, found && found.passwordHash);
  } finally {
    const left = hashing.get(address) - 1;
    if (left > 0) hashing.set(address, left);
    else hashing.delete(address);
  }
  if (!right) addressBrake.failed(address, shared.now());
  // Read again after the wait: the account may have changed meanwhile.
  const account = right ? accounts().byId(found.id) : null;
  if (!account || account.passwordHash !== found.passwordHash) return refuse(call, 403, 'txtInvalidLoginDetails');
  accountBrake.succeeded(accountKey);
  if (account.accessBanUntil > shared.now()) return refuse(call, 405, 'txtAccountHasBeenBanned');
  // After the wait, outside the route's own transaction: its own, and the pushes after it.
  const displace = store.transaction(() => rememberLogin(account, call.address, f.deviceId, call));
  displace();
  return answer(record(accounts().byId(account.id)));
}

async function register(call) {
  const s = call.segments;
  if (s.length !== 5) return refuse(call, 403, 'txtInvalidRequest');
  const [, , email, digest, nickname] = s;
  if (!rules.isEmail(email)) return refuse(call, 403, 'txtInvalidEmailFormat');
  if (nickname.length <= 3) return refuse(call, 403, 'txtNicknameMustBeMinimumOf4Characters');
  if (!rules.isValidNickname(nickname)) return refuse(call, 403, 'txtInvalidNickname');
  if (!rules.isDigest(digest)) return refuse(call, 403, 'txtInvalidRequest');
  if (accounts().taken(nickname, email)) return refuse(call, 405, 'txtNicknameOrEmailAlreadyExists');
  const passwordHash = await password.hashDigest(digest);
  let id;
  try {
    id = accounts().create({ nickname, email, passwordHash, created: shared.now() });
  } catch (err) {
    // Another registration took the name while this one was hashing.
    if (err && err.code === 'SQLITE_CONSTRAINT_UNIQUE') return refuse(call, 405, 'txtNicknameOrEmailAlreadyExists');
    throw err;
  }
  return answer(record(accounts().byId(id), { newlyCreated: true }));
}

function getData(call) {
  const id = call.fields.playerId;
  if (!actsFor(call, id)) return refuse(call, 403, 'txtInvalidRequest');
  const account = accounts().byId(id);
  if (!account) return refuse(call, 403, 'txtInvalidRequest');
  if (account.accessBanUntil > shared.now()) return refuse(call, 405, 'txtAccountHasBeenBanned');
  return answer(record(account));
}

const UTF8 = new TextDecoder('utf-8', { fatal: true });

// "in_data": Base64 of the UTF-8 JSON text of one member {key: text}, the key one the game writes.
function playerDataMember(inData) {
  if (typeof inData !== 'string' || inData.length === 0 || inData.length > Math.ceil(MAX_IN_DATA / 3) * 4) return null;
  if (inData.length % 4 !== 0 || !/^[A-Za-z0-9+/]*={0,2}$/.test(inData)) return null;
  const bytes = Buffer.from(inData, 'base64');
  if (bytes.length > MAX_IN_DATA) return null;
  let member;
  try {
    member = JSON.parse(UTF8.decode(bytes));
  } catch {
    return null;
  }
  if (!member || typeof member !== 'object' || Array.isArray(member)) return null;
  const keys = Object.keys(member);
  if (keys.length !== 1 || !WRITABLE_KEYS.has(keys[0]) || typeof member[keys[0]] !== 'string') return null;
  return { key: keys[0], value: member[keys[0]] };
}

function setPlayerData(call) {
  const id = call.fields.playerId;
  if (!actsFor(call, id)) return refuse(call, 403, 'txtInvalidRequest');
  const member = playerDataMember(call.fields.in_data);
  if (!member) {
    log('bad player data', call, { size: text(call.fields.in_data).length });
    return refuse(call, 400, 'txtInvalidRequest');
  }
  if (!accounts().changePlayerData(id, member.key, member.value)) return refuse(call, 403, 'txtInvalidRequest');
  return answer({ success: 'ok' });
}

function outboxFolder() {
  if (!outbox) {
    const o = state.options || {};
    if (o.data && !o.memory) outbox = path.join(o.data, 'outbox');
    else {
      // A store of one run mails into a folder of that run, gone when the server stops.
      const folder = fs.mkdtempSync(path.join(os.tmpdir(), 'varnoce-outbox-'));
      process.on('exit', () => fs.rmSync(folder, { recursive: true, force: true }));
      outbox = folder;
    }
  }
  return outbox;
}

function publicBase() {
  const o = state.options || {};
  const addr = state.io && state.io.httpServer && state.io.httpServer.address();
  let host = o.host || '127.0.0.1';
  if (host === '0.0.0.0' || host === '::') host = '127.0.0.1';
  if (host.includes(':')) host = `[${host}]`;
  return `http://${host}:${addr ? addr.port : o.port}/`;
}

// The same answer whether an account has the address or not, so the route tells no one which
// addresses have accounts.
function recoverPassword(call) {
  const s = call.segments;
  if (s.length !== 4) return refuse(call, 403, 'txtInvalidRequest');
  const [, , email, language] = s;
  if (!rules.isEmail(email)) return refuse(call, 403, 'txtInvalidEmailAddress');
  if (!recovery.LANGUAGES.has(language)) return refuse(call, 403, 'txtInvalidRequest');
  const account = accounts().byEmail(email);
  if (account) {
    const now = shared.now();
    const { token, hash } = recovery.newToken();
    accounts().putToken(hash, account.id, language, now + recovery.TOKEN_LIFETIME_MS, now);
    try {
      recovery.writeMail(outboxFolder(), { to: account.email, name: account.nickname, language, link: `${publicBase()}${recovery.PAGE_PATH}/${token}`, now });
    } catch (err) {
      check.logRefusal(`recovery mail not written: ${err.code || err.message}`);
      return refuse(call, 500, 'txtSomethingWentWrong:');
    }
  }
  return answer({ success: 'ok' });
}

// ---- the recovery page ----

function validToken(token) {
  if (!recovery.isTokenShape(token)) return null;
  return accounts().token(recovery.tokenHash(token), shared.now());
}

function recoveryForm(call) {
  const token = call.segments.length === 3 ? call.segments[2] : '';
  const t = validToken(token);
  if (!t) return recovery.expiredPage('en');
  return recovery.formPage(t.language, token, false);
}

async function recoverySave(call) {
  const f = call.fields;
  const t = validToken(f.token);
  if (!t) return recovery.expiredPage('en');
  if (!rules.isValidPasswordPair(f.password, f.password2) || f.password.length > MAX_FIELD) return recovery.formPage(t.language, f.token, true);
  const passwordHash = await password.hashDigest(password.digestOf(f.password));
  if (!accounts().setPasswordWithToken(recovery.tokenHash(f.token), passwordHash, shared.now())) return recovery.expiredPage(t.language);
  return recovery.savedPage(t.language);
}

// ---- bans and the platform logins ----

const DAY_MS = 24 * 60 * 60 * 1000;
const MAX_BAN_DAYS = 36500;

function accessBanned(account) {
  return !!account && account.accessBanUntil > shared.now();
}

/**
 * Records a ban of the player that ends `days` days from now and, unless `push` is false, tells
 * that player's sockets alone. An access ban then unbinds them: none binds while it runs.
 */
function ban(body) {
  const player = String((body && body.player) || '');
  const kind = body && body.kind;
  const days = Number(body && body.days);
  if (kind !== 'access' && kind !== 'chat') throw new Error('a ban is of kind "access" or "chat"');
  if (!Number.isFinite(days) || days < 0 || days > MAX_BAN_DAYS) throw new Error('a ban lasts 0 to 36500 days');
  const now = shared.now();
  const until = now + Math.round(days * DAY_MS);
  if (!accounts().setBan(player, kind, until)) throw new Error('no such player');
  const sockets = shared.socketsOfPlayer(player);
  if (body.push !== false) {
    const payload =
      kind === 'access'
        ? { bannedPlayerId: player }
        : { bannedPlayerId: player, dateTime: dateTimeText(now), banExpirationDateTime: dateTimeText(until) };
    for (const e of sockets) e.socket.emit(kind === 'access' ? 'AccessBanResponse' : 'ChatBanResponse', payload);
  }
  if (kind === 'access') for (const e of sockets) shared.unbind(e.socket.id);
  return { player, kind, until };
}

// The back end cannot check a provider's token or a bare platform id here: every platform login is refused.
function platformLogin(call) {
  return refuse(call, 403, 'txtInvalidAccessPleaseTryAgain');
}

// ---- test controls ----

function mails() {
  const folder = outbox;
  if (!folder || !fs.existsSync(folder)) return [];
  return fs
    .readdirSync(folder)
    .filter((f) => f.endsWith('.eml'))
    .sort()
    .map((f) => {
      const file = path.join(folder, f);
      const head = fs.readFileSync(file, 'utf8').split('\n\n')[0].split('\n');
      const header = (name) => (head.find((l) => l.startsWith(`${name}: `)) || '').slice(name.length + 2);
      return { file, to: header('To'), subject: header('Subject'), language: header('Content-Language') };
    });
}

async function seed(body) {
  const list = Array.isArray(body.accounts) ? body.accounts.slice(0, SEED_LIMIT) : [];
  const out = [];
  for (const s of list) {
    if (!s || typeof s !== 'object') continue;
    const id = s.id === undefined || s.id === null ? null : String(s.id);
    const nickname = s.nickname !== undefined ? String(s.nickname) : id;
    if (!nickname) throw new Error('a seeded account needs an id or a nickname');
    const account = {
      nickname,
      email: s.email ? String(s.email) : '',
      passwordHash: s.password !== undefined ? await password.hashDigest(password.digestOf(String(s.password))) : null,
      avatar: s.avatar !== undefined ? String(s.avatar) : '0',
      created: Number(s.created) || shared.now(),
      statistics: s.statistics && typeof s.statistics === 'object' ? s.statistics : {},
      playerData: s.playerData && typeof s.playerData === 'object' ? s.playerData : {},
      admin: !!s.admin,
      powerAdmin: !!s.powerAdmin,
      accessBanUntil: Number(s.accessBanUntil) || 0,
      chatBanUntil: Number(s.chatBanUntil) || 0,
    };
    let made = id;
    if (id) accounts().replace({ ...account, id });
    else made = accounts().create(account);
    if (s.login && typeof s.login === 'object') {
      rememberLogin(accounts().byId(made), String(s.login.address || '127.0.0.1'), String(s.login.deviceId || ''), { transport: 'control' })();
    }
    out.push({ id: made, nickname, email: account.email });
  }
  return { accounts: out };
}

// ---- progress: statistics as a finished game leaves them ----

// Merges whole numbers into a player's stored statistics, standing in for the end of a game.
function setStats(body) {
  const player = String((body && body.player) || '');
  const account = player ? accounts().byId(player) : null;
  if (!account) throw new Error('stats needs an existing player');
  const given = body.statistics && typeof body.statistics === 'object' ? body.statistics : {};
  const merged = { ...account.statistics };
  for (const [k, v] of Object.entries(given)) {
    if (!Number.isInteger(v)) throw new Error(`statistic ${k} must be a whole number`);
    merged[k] = v;
  }
  accounts().db.prepare('UPDATE accounts SET statistics = ? WHERE id = ?').run(JSON.stringify(merged), account.id);
  return { statistics: merged };
}

// ---- the player directory and the account changes ----

const { createDirectory, SCHEMA_STEP: DIRECTORY_STEP } = require('../accounts/directory');

store.schema('06-accounts-directory', [DIRECTORY_STEP]);

// The account's stored flag is the one list of administrators.
function isAdmin(player) {
  return require('./13-admin').isAdmin(player);
}

/** Marks the account an administrator, as the operator's command does; an id without an account gets one of that name. */
function markAdmin(id) {
  const player = String(id);
  if (!accounts().byId(player)) accounts().replace({ id: player, nickname: player, created: shared.now() });
  store.prepare('UPDATE accounts SET admin = 1 WHERE id = ?').run(player);
}

// ---- the own profile: the nickname-change limit and the own address ----

// A device's count of nickname changes starts again at every logout, so the account's is kept here.
const NICKNAME_CHANGES = 6;

store.schema('06-accounts-profile', ['CREATE TABLE nickname_changes (account_id TEXT PRIMARY KEY, count INTEGER NOT NULL)']);

const changesOf = (id) => (store.prepare('SELECT count FROM nickname_changes WHERE account_id = ?').get(id) || { count: 0 }).count;

// Checked and counted inside the update's own transaction.
const renameLimit = {
  allowed: (id) => changesOf(id) < NICKNAME_CHANGES,
  count: (id) => store.prepare('INSERT INTO nickname_changes (account_id, count) VALUES (?, 1) ON CONFLICT(account_id) DO UPDATE SET count = count + 1').run(id),
};

const directory = createDirectory({ accounts, actsFor, mayName, refuse, record, info: serverInfoNow, outboxFolder, isAdmin, renameLimit });

// Only the acting player's own address: a nickname alone must not reveal anyone's.
function getEmail(call) {
  const name = text(call.fields.playerName);
  const account = shortText(name) ? accounts().byLogin(name) : null;
  if (!account || account.nickname.toLowerCase() !== name.toLowerCase() || !actsFor(call, account.id)) return refuse(call, 403, 'txtInvalidRequest');
  return answer({ email: account.email || '' });
}

// ---- the own photo ----

const photo = require('../accounts/photo');

store.schema('06-accounts-photos', ['CREATE TABLE photos (account_id TEXT PRIMARY KEY, jpeg BLOB NOT NULL, changed INTEGER NOT NULL)']);

const directoryUpdateAvatar = directory.routes.find((r) => r.path === 'users/updateAvatar').handle;
const nowSeconds = () => Math.floor(shared.now() / 1000);

function avatarChanged(id) {
  store.prepare('INSERT INTO avatar_changes (account_id, changed) VALUES (?, ?) ON CONFLICT(account_id) DO UPDATE SET changed = excluded.changed').run(id, nowSeconds());
}

// Only the acting player's own photo, and only a JPEG within 2 MB and 2048 px a side.
function setImage(call) {
  const id = call.fields.playerId;
  if (!actsFor(call, id) || !accounts().byId(id)) return refuse(call, 403, 'txtInvalidRequest');
  const upload = photo.checkUpload(call.fields.base64Image);
  if (upload.error) {
    log('photo refused', call, { reason: upload.error, size: text(call.fields.base64Image).length });
    return refuse(call, 400, 'txtFailedToUploadAvatar');
  }
  store.prepare('INSERT INTO photos (account_id, jpeg, changed) VALUES (?, ?, ?) ON CONFLICT(account_id) DO UPDATE SET jpeg = excluded.jpeg, changed = excluded.changed')
    .run(id, upload.bytes, shared.now());
  avatarChanged(id);
  return answer({ success: 'ok' });
}

// The photo's bytes (the tunnel carries them as {"imageBase64"}); a player without one has none.
function getImage(call) {
  const row = call.segments.length === 3 ? store.prepare('SELECT jpeg FROM photos WHERE account_id = ?').get(call.segments[2]) : null;
  if (!row) return refuse(call, 404, 'txtInvalidRequest');
  return { status: 200, body: Buffer.from(row.jpeg), type: 'image/jpeg' };
}

// The code "1" names the uploaded photo: allowed once the player has one.
function updateAvatar(call) {
  const [, , id, code] = call.segments;
  if (call.segments.length !== 4 || code !== '1') return directoryUpdateAvatar(call);
  if (!actsFor(call, id) || !accounts().byId(id)) return refuse(call, 403, 'txtInvalidRequest');
  if (!store.prepare('SELECT 1 FROM photos WHERE account_id = ?').get(id)) return refuse(call, 403, 'txtInvalidRequest');
  store.prepare('UPDATE accounts SET avatar = ? WHERE id = ?').run('1', id);
  avatarChanged(id);
  return answer({ success: 'ok' });
}

const OWN_HANDLERS = { 'users/updateAvatar': updateAvatar };

const profileRoutes = [
  ...directory.routes.map((r) => (OWN_HANDLERS[r.path] ? { ...r, handle: OWN_HANDLERS[r.path] } : r)),
  { method: 'POST', path: 'players/getEmail', handle: getEmail },
  { method: 'POST', path: 'players/setImage', handle: setImage },
  { method: 'GET', path: 'players/getImage', handle: getImage },
];

module.exports = {
  name: '06-accounts',

  schema: SCHEMA,

  routes: [
    { method: 'POST', path: 'users/passwordLogin', handle: passwordLogin },
    { method: 'GET', path: 'users/UserRegisterFromEmail', handle: register },
    { method: 'POST', path: 'users/getData', handle: getData },
    { method: 'POST', path: 'users/setPlayerData', handle: setPlayerData },
    { method: 'GET', path: 'users/recoverPassword', handle: recoverPassword },
    { method: 'POST', path: 'users/newSocialLogin', handle: platformLogin },
    { method: 'POST', path: 'users/newGameCenterLogin', handle: platformLogin },
    ...profileRoutes,
  ],

  pages: [
    { method: 'GET', path: recovery.PAGE_PATH, handle: recoveryForm },
    { method: 'POST', path: recovery.PAGE_PATH, handle: recoverySave },
  ],

  controls: {
    ...directory.controls,

    // Accounts made directly, each password hashed on the way in; a "login" {deviceId, address}
    // counts as that account's latest login.
    accounts: seed,

    // A player's statistics after a game: {player, statistics {name: whole number}} merged in.
    stats: setStats,

    // A login of the player from that device and address ("127.0.0.1" unless named), as a
    // finished login leaves it; an account of that id is made when there is none.
    login(body) {
      const player = String((body && body.player) || '');
      const deviceId = String((body && body.deviceId) || '');
      if (!player || !deviceId) throw new Error('a login needs a player and a deviceId');
      if (!accounts().byId(player)) accounts().replace({ id: player, nickname: player, created: shared.now() });
      rememberLogin(accounts().byId(player), String(body.address || '127.0.0.1'), deviceId, { transport: 'control' })();
      return { player };
    },

    serverInfo(body) {
      info = {};
      for (const k of SERVER_INFO_KEYS) if (body && k in body) info[k] = String(body[k]);
      return serverInfo(info);
    },

    // The mails written, oldest first: their files, recipients, subjects and languages.
    outbox: () => mails(),

    // The hash a device id is shown as in this run, so a test can recognise it.
    deviceHash: (body) => ({ hash: keyedHash(String((body && body.deviceId) || '')) }),

    // {player, kind "access" | "chat", days, push}: a ban, pushed to that player unless push is false.
    ban,
  },

  reset() {
    accountBrake.reset();
    addressBrake.reset();
    directory.reset();
    store.prepare('DELETE FROM nickname_changes').run();
    store.prepare('DELETE FROM photos').run();
    accounts().clear();
    info = {};
    for (const m of mails()) fs.rmSync(m.file, { force: true });
  },

  actsFor,
  accounts,
  outboxFolder,
  markAdmin,
  bindingFor,
  deviceShownTo,
};
