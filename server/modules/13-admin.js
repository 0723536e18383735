'use strict';
// Maintenance and administration: events and routes taken only from a socket bound to an account
// whose stored flag marks it an administrator; every action taken is kept in the store with its
// actor, target and time. The release version the operator set bounds the version an
// administrator may push to every player.

const shared = require('../state');
const store = require('../store');
const { refusal } = require('../values');
const { dateTimeText } = require('../accounts/record');

const { state } = shared;

const EVENTS = [
  'ApplicationMaintenance', 'ChatBan', 'AccessBan', 'UpdateToVersion', 'Admin_GetChattingChannels', 'Admin_GetChannelChats',
  'Admin_EditChat_MarkDeleted', 'Admin_EditChat_MarkInappropriate', 'Admin_EditChat_newMessage', 'Admin_getPlayerByIdOrNameAndOnlineStatus',
];

const DAY_MS = 24 * 60 * 60 * 1000;
// The store's date-times end here: a ban ending later cannot be written.
const LAST_DATE_TIME = Date.UTC(2036, 11, 31, 23, 59, 59);
const MAX_REASON = 500;
const MAX_FIELD = 320;
const VERSION = /^[0-9]{1,9}(\.[0-9]{1,9}){1,3}$/;

store.schema('13-admin', [
  `CREATE TABLE admin_actions (
     id INTEGER PRIMARY KEY AUTOINCREMENT,
     actor TEXT NOT NULL,
     action TEXT NOT NULL,
     target TEXT NOT NULL,
     detail TEXT NOT NULL,
     at INTEGER NOT NULL
   )`,
  'CREATE TABLE admin_settings (name TEXT PRIMARY KEY, value TEXT NOT NULL)',
  `CREATE TABLE maintenance (
     seq INTEGER PRIMARY KEY AUTOINCREMENT,
     id TEXT NOT NULL,
     start_at INTEGER NOT NULL,
     expire_at INTEGER NOT NULL,
     alarm_1 REAL NOT NULL,
     alarm_2 REAL NOT NULL,
     alarm_3 REAL NOT NULL,
     messages TEXT NOT NULL
   )`,
]);

const MAX_MAINTENANCE_ID = 20;
const MAX_MESSAGES = 4000;
const MAX_MINUTES = 60 * 24 * 366;

function accounts() {
  return require('./06-accounts').accounts();
}

/** The one list of administrators: the account's stored flag. */
function isAdmin(player) {
  if (!player) return false;
  const a = accounts().byId(player);
  return !!(a && a.admin);
}

/** Keeps an administrator's action: who, on whom, what, when. */
function logAction(actor, action, target, detail) {
  store.prepare('INSERT INTO admin_actions (actor, action, target, detail, at) VALUES (?, ?, ?, ?, ?)')
    .run(String(actor), action, String(target || ''), JSON.stringify(detail || {}), shared.now());
}

function setting(name) {
  const r = store.prepare('SELECT value FROM admin_settings WHERE name = ?').get(name);
  return r ? r.value : null;
}

function setSetting(name, value) {
  store.prepare('INSERT INTO admin_settings (name, value) VALUES (?, ?) ON CONFLICT(name) DO UPDATE SET value = excluded.value').run(name, String(value));
}

function versionParts(v) {
  return typeof v === 'string' && VERSION.test(v) ? v.split('.').map(Number) : null;
}

// A missing part counts as lower than any present one, so "1.2" is below "1.2.0".
function compareVersions(a, b) {
  for (let i = 0; i < Math.max(a.length, b.length); i++) {
    if (i >= a.length) return -1;
    if (i >= b.length) return 1;
    if (a[i] !== b[i]) return a[i] < b[i] ? -1 : 1;
  }
  return 0;
}

/** The release version the operator set, or null; refuses a malformed one. */
function setReleaseVersion(version) {
  if (!versionParts(version)) throw new Error('a release version is 2 to 4 whole numbers joined by "."');
  setSetting('releaseVersion', version);
  return { releaseVersion: version };
}

/** The server information kept in the store, under what a test set. */
function storedServerInfo() {
  const v = setting('latestBuildVersion');
  return v ? { latestBuildVersion: v } : {};
}

function emitTo(player, event, payload) {
  for (const e of shared.socketsOfPlayer(player)) e.socket.emit(event, payload);
}

function record(ctx, name, payload) {
  shared.record({ name, transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify(payload), ack: null });
}

function text(v) {
  return typeof v === 'string' || typeof v === 'number' ? String(v) : '';
}

// The pushed version becomes the one every login is measured against: a malformed one would
// break each login's check, one above the release would log every player out for good.
function updateToVersion(ctx, p) {
  const version = text(p.version);
  const parts = versionParts(version);
  const release = setting('releaseVersion');
  let reason = null;
  if (!parts) reason = 'malformed version';
  else if (!release) reason = 'no release version set';
  else if (compareVersions(parts, versionParts(release)) > 0) reason = 'above the release version';
  if (reason) {
    record(ctx, 'version refused', { version, reason });
    return;
  }
  setSetting('latestBuildVersion', version);
  logAction(ctx.entry.player, 'UpdateToVersion', '', { version });
  if (state.io) state.io.emit('UpdateToVersionResponse', { version });
}

// Only a ban the store holds is pushed, to the banned player alone, whose sockets are then unbound.
function accessBanEvent(ctx, p) {
  const target = text(p.bannedPlayerId);
  const account = target ? accounts().byId(target) : null;
  if (!account || !(account.accessBanUntil > shared.now())) {
    record(ctx, 'ban push refused', { target, reason: 'no stored ban' });
    return;
  }
  const sockets = shared.socketsOfPlayer(target);
  for (const e of sockets) e.socket.emit('AccessBanResponse', { bannedPlayerId: target });
  for (const e of sockets) shared.unbind(e.socket.id);
}

const HANDLERS = { UpdateToVersion: updateToVersion, AccessBan: accessBanEvent };

function adminEvent(name) {
  return (ctx, payload) => {
    const accepted = isAdmin(ctx.entry.player);
    record(ctx, accepted ? 'admin event' : 'admin refused', { event: name });
    if (accepted && HANDLERS[name]) HANDLERS[name](ctx, payload && typeof payload === 'object' ? payload : {});
  };
}

// ---- maintenance ----

/** The record the game reads: every value a text, the dates as the server's date-times. */
function maintenanceRecord(r) {
  return {
    id: r.id,
    start_at: dateTimeText(r.start_at),
    expire_at: dateTimeText(r.expire_at),
    server_dateTime: dateTimeText(shared.now()),
    alarm_1: String(r.alarm_1),
    alarm_2: String(r.alarm_2),
    alarm_3: String(r.alarm_3),
    maintenanceMessages: r.messages,
  };
}

// The latest planned maintenance not yet over.
function latestMaintenance() {
  return store.prepare('SELECT * FROM maintenance WHERE expire_at > ? ORDER BY seq DESC LIMIT 1').get(shared.now()) || null;
}

function latestMaintenanceData() {
  const r = latestMaintenance();
  return { status: 200, body: r ? { success: 'ok', maintenanceData: maintenanceRecord(r) } : { success: 'ok' } };
}

function minutes(v, name) {
  const n = Number(v);
  if (!Number.isFinite(n) || n < 0 || n > MAX_MINUTES) throw new Error(`${name} is 0 to ${MAX_MINUTES} minutes`);
  return n;
}

/** Plans a maintenance: {id, startsInMin, lastsMin, alarms [a1, a2, a3], messages (text or object)}. */
function planMaintenance(body) {
  const b = body && typeof body === 'object' ? body : {};
  const id = text(b.id);
  if (!/^[0-9]+$/.test(id) || id.length > MAX_MAINTENANCE_ID) throw new Error('a maintenance id is a whole number');
  const start = shared.now() + Math.round(minutes(b.startsInMin, 'startsInMin') * 60000);
  const lasts = minutes(b.lastsMin, 'lastsMin');
  if (lasts <= 0) throw new Error('a maintenance lasts more than 0 minutes');
  const alarms = Array.isArray(b.alarms) ? b.alarms : [60, 30, 10];
  if (alarms.length !== 3) throw new Error('a maintenance has three alarms');
  const [a1, a2, a3] = alarms.map((a, i) => minutes(a, `alarm_${i + 1}`));
  const messages = b.messages && typeof b.messages === 'object' ? JSON.stringify(b.messages) : text(b.messages);
  if (messages.length > MAX_MESSAGES) throw new Error('the messages are too long');
  store.prepare('INSERT INTO maintenance (id, start_at, expire_at, alarm_1, alarm_2, alarm_3, messages) VALUES (?, ?, ?, ?, ?, ?, ?)')
    .run(id, start, start + Math.round(lasts * 60000), a1, a2, a3, messages);
  return maintenanceRecord(latestMaintenance());
}

function abError(message) {
  return { status: 200, body: { ab: [`error: ${message}`] } };
}

// Only through the tunnel from a socket bound to an administrator. The answer names the banned
// player, so the tunnel relays "AccessBan" only once the ban is stored.
function accessBan(call) {
  if (call.transport !== 'socket' || !isAdmin(call.player)) {
    shared.record({ name: 'admin refused', transport: call.transport, socket: call.socket || null, player: call.player || null, payload: JSON.stringify({ route: 'players/accessBan' }), ack: null });
    return refusal(call.path, 403, 'txtInvalidRequest', 'players/accessBan');
  }
  const f = call.fields || {};
  const target = typeof f.playerId === 'string' ? f.playerId : '';
  const days = typeof f.daysNumber === 'string' ? f.daysNumber : '';
  const reason = typeof f.reason === 'string' ? f.reason : '';
  if (!/^[1-9][0-9]{0,8}$/.test(days)) return abError('daysNumber must be a positive whole number');
  if (reason.length > MAX_REASON || target.length > MAX_FIELD) return abError('a field is too long');
  if (!target || !accounts().byId(target)) return abError('no such player');
  const until = shared.now() + Number(days) * DAY_MS;
  if (until > LAST_DATE_TIME) {
    return { status: 200, body: { ab: [`error: Incorrect datetime value: '${dateTimeText(until)}' for column 'access_ban_until'`] } };
  }
  accounts().setBan(target, 'access', until);
  logAction(call.player, 'AccessBan', target, { days: Number(days), reason });
  return { status: 200, body: { ab: ['ok'] }, accessBanned: target };
}

module.exports = {
  name: '13-admin',
  isAdmin,
  logAction,
  storedServerInfo,
  events: Object.fromEntries(EVENTS.map((n) => [n, adminEvent(n)])),
  routes: [
    { method: 'POST', path: 'players/accessBan', handle: accessBan },
    { method: 'GET', path: 'maintenance/getLatestMaintenanceData', handle: latestMaintenanceData },
  ],
  controls: {
    // {ids}: these accounts, and no others, marked administrators (an account is made for an id without one).
    admins(body) {
      const ids = (Array.isArray(body && body.ids) ? body.ids : []).slice(0, 1000).map(String);
      store.prepare('UPDATE accounts SET admin = 0').run();
      for (const id of ids) require('./06-accounts').markAdmin(id);
      return { ids };
    },
    // {version}: the release version, as the operator's command sets it.
    releaseVersion: (body) => setReleaseVersion(text(body && body.version)),
    // Plans a maintenance (see planMaintenance) and answers its record.
    maintenance: planMaintenance,
    // The latest planned maintenance's record pushed to every socket, as at an alarm.
    maintenanceAlarm() {
      const r = latestMaintenance();
      if (!r) throw new Error('no maintenance planned');
      const record = maintenanceRecord(r);
      if (state.io) state.io.emit('MaintenanceAlarmResponse', record);
      return record;
    },
    // The administrators' actions kept, oldest first.
    adminActions: () => store.prepare('SELECT actor, action, target, detail, at FROM admin_actions ORDER BY id').all(),
    // The stored server information.
    storedServerInfo: () => ({ ...storedServerInfo(), releaseVersion: setting('releaseVersion') }),
  },
  reset() {
    store.prepare('DELETE FROM admin_actions').run();
    store.prepare('DELETE FROM admin_settings').run();
    store.prepare('DELETE FROM maintenance').run();
  },
  setReleaseVersion,
};
