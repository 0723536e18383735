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
  const info = v ? { latestBuildVersion: v } : {};
  // While the whole app is in maintenance every login and resume is told so.
  const m = appMaintenance();
  if (m) Object.assign(info, { maintenance: APP_MAINTENANCE_ID, message: m.messages });
  return info;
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

// Like the access ban: only a chat ban the store holds is pushed, to the banned player alone.
function chatBanEvent(ctx, p) {
  const target = text(p.bannedPlayerId);
  const account = target ? accounts().byId(target) : null;
  if (!account || !(account.chatBanUntil > shared.now())) {
    record(ctx, 'ban push refused', { target, reason: 'no stored ban' });
    return;
  }
  emitTo(target, 'ChatBanResponse', {
    bannedPlayerId: target,
    dateTime: dateTimeText(shared.now()),
    banExpirationDateTime: dateTimeText(account.chatBanUntil),
  });
}

// ---- player lookup ----

function accountByIdOrName(v) {
  if (!v || v.length > MAX_FIELD) return null;
  const byId = accounts().byId(v);
  if (byId) return byId;
  const r = store.prepare('SELECT id FROM accounts WHERE nickname_key = ?').get(v.toLowerCase());
  return r ? accounts().byId(r.id) : null;
}

function yes(b) {
  return b ? '1' : '0';
}

/** What the panel's lookup shows of a player: found by id, else by name, with where it is now. */
function playerStatus(v) {
  const a = accountByIdOrName(v);
  if (!a) return { notFound: '1' };
  const sockets = shared.socketsOfPlayer(a.id);
  const game = require('./08-game');
  const lobby = require('./07-lobby');
  return {
    isOnline: yes(sockets.length > 0),
    isPlaying: yes(sockets.length > 0 && !!game.runningRoomOf(a.id)),
    isInChair: yes(sockets.length > 0 && !!lobby.seatOf(a.id)),
    isInTableList: yes(sockets.some((e) => e.socket.rooms.has('tableList'))),
    playerId: a.id,
    playerName: a.nickname,
  };
}

// The payload carries no "playerId": the socket's binding is the sender.
function lookupEvent(ctx, p) {
  const data = playerStatus(text(p.playerIdOrName).trim());
  ctx.later(() => ctx.socket.emit('Admin_getPlayerByIdOrNameAndOnlineStatusResponse', { data }));
}

// ---- chat moderation: "All" and the clubs' channels ----

const INAPPROPRIATE = '->*@*chatInappropriate*@*<-';
const LINE_BYTES = 2048;
const MAX_CLUBS_LISTED = 5000;

function moderated(channel) {
  if (channel === 'All') return true;
  return channel.length > 1 && channel.endsWith('c') && !!(state.clubExists && state.clubExists(channel.slice(0, -1)));
}

function storedLine(channel, id) {
  if (!/^[0-9]{1,15}$/.test(id)) return null;
  return store.prepare('SELECT * FROM chat_lines WHERE id = ? AND channel = ?').get(Number(id), channel) || null;
}

function chattingChannels(ctx) {
  const data = store.prepare('SELECT id, name FROM clubs ORDER BY name_key LIMIT ?').all(MAX_CLUBS_LISTED).map((r) => ({ id: String(r.id), name: r.name }));
  ctx.later(() => ctx.socket.emit('Admin_GetChattingChannelsResponse', { data }));
}

function channelChats(ctx, p) {
  const channel = text(p.channelId);
  if (!moderated(channel)) return record(ctx, 'admin action refused', { event: 'Admin_GetChannelChats', reason: 'no such channel' });
  const data = require('./10-chat').historyOf(channel);
  ctx.later(() => ctx.socket.emit('Admin_GetChannelChatsResponse', { data }));
}

function markDeleted(ctx, p) {
  const channel = text(p.channelId);
  const id = text(p._id);
  const line = moderated(channel) ? storedLine(channel, id) : null;
  if (!line) return record(ctx, 'admin action refused', { event: 'Admin_EditChat_MarkDeleted', reason: 'no such line' });
  store.prepare('DELETE FROM chat_lines WHERE id = ?').run(line.id);
  logAction(ctx.entry.player, 'DeleteChat', line.player, { channel, id, message: line.message });
  ctx.later(() => {
    ctx.socket.emit('Admin_EditChat_MarkDeletedResponse', { _id: id });
    resendHistory(channel);
  });
}

// Every chat that shows the channel (its sockets joined it to read or write) gets the channel's
// lines again at once, so a removed line leaves or shows removed there without waiting for that
// client's next fetch.
function resendHistory(channel) {
  state.io.to(channel).emit('getPublicMessagesResponse', { channelId: channel, data: require('./10-chat').historyOf(channel) });
}

function markInappropriate(ctx, p) {
  const channel = text(p.channelId);
  const id = text(p._id);
  const line = moderated(channel) ? storedLine(channel, id) : null;
  if (!line) return record(ctx, 'admin action refused', { event: 'Admin_EditChat_MarkInappropriate', reason: 'no such line' });
  // A line marked twice keeps one marker.
  if (line.message.split(',')[0] !== INAPPROPRIATE) {
    store.prepare('UPDATE chat_lines SET message = ? WHERE id = ?').run(`${INAPPROPRIATE},${line.message}`, line.id);
  }
  logAction(ctx.entry.player, 'MarkInappropriate', line.player, { channel, id, message: line.message });
  ctx.later(() => {
    ctx.socket.emit('Admin_EditChat_MarkInappropriateResponse', { _id: id });
    resendHistory(channel);
  });
}

// The administrator's line goes out under its account's name, marked important, whatever the payload says.
function postMessage(ctx, p) {
  const channel = text(p.channelId);
  const message = text(p.message);
  let reason = null;
  if (!moderated(channel)) reason = 'no such channel';
  else if (message.trim().length === 0) reason = 'empty line';
  else if (Buffer.byteLength(message, 'utf8') > LINE_BYTES) reason = 'line too long';
  else if (message.includes('->*@*') || message.includes('*@*<-')) reason = 'a typed marker';
  if (reason) return record(ctx, 'admin action refused', { event: 'Admin_EditChat_newMessage', reason });
  const chat = require('./10-chat');
  const data = chat.keep(channel, ctx.entry.player, chat.nameOf(ctx.entry.player), 'Y', message);
  logAction(ctx.entry.player, 'PostChat', '', { channel, id: data._id });
  ctx.later(() => {
    ctx.socket.emit('Admin_EditChat_newMessageResponse', { data });
    state.io.to(channel).emit('sendPublicMessageResponse', { data });
  });
}

// ---- whole-app maintenance ----

const APP_MAINTENANCE_ID = '1';
const DEFAULT_APP_MAINTENANCE_MIN = 60;
const DEFAULT_APP_MAINTENANCE_MESSAGE = 'Varnoce is under maintenance. Please come back later.';

/** The whole-app maintenance running now, or null: {until (ms), messages}. */
function appMaintenance() {
  const v = setting('appMaintenance');
  if (!v) return null;
  let m;
  try {
    m = JSON.parse(v);
  } catch {
    return null;
  }
  return m && m.until > shared.now() ? m : null;
}

function appMaintenanceMessages() {
  return setting('appMaintenanceMessages') || DEFAULT_APP_MAINTENANCE_MESSAGE;
}

function appMaintenanceMinutes() {
  const n = Number(setting('appMaintenanceMinutes'));
  return Number.isFinite(n) && n > 0 ? n : DEFAULT_APP_MAINTENANCE_MIN;
}

/** Starts the whole-app maintenance for the configured time (or the minutes given). */
function startAppMaintenance(actor, minutesLong) {
  const lasts = minutesLong === undefined ? appMaintenanceMinutes() : minutes(minutesLong, 'minutes');
  if (lasts <= 0) throw new Error('a maintenance lasts more than 0 minutes');
  const m = { until: shared.now() + Math.round(lasts * 60000), messages: appMaintenanceMessages() };
  setSetting('appMaintenance', JSON.stringify(m));
  logAction(actor, 'StartMaintenance', '', { until: m.until });
  return m;
}

function endAppMaintenance(actor) {
  store.prepare("DELETE FROM admin_settings WHERE name = 'appMaintenance'").run();
  logAction(actor, 'EndMaintenance', '', {});
}

// Only through the tunnel from an administrator's socket: the panel then tells every player.
function setApplicationVersionOnMaintenance(call) {
  if (call.transport !== 'socket' || !isAdmin(call.player)) {
    shared.record({ name: 'admin refused', transport: call.transport, socket: call.socket || null, player: call.player || null, payload: JSON.stringify({ route: 'players/setApplicationVersionOnMaintenance' }), ack: null });
    return refusal(call.path, 403, 'txtInvalidRequest', 'players/setApplicationVersionOnMaintenance');
  }
  const version = call.segments.length === 3 ? call.segments[2] : '';
  if (!versionParts(version)) return refusal(call.path, 400, 'txtInvalidRequest', 'players/setApplicationVersionOnMaintenance');
  const m = startAppMaintenance(call.player);
  return { status: 200, body: { result: { maintenanceId: APP_MAINTENANCE_ID, maintenanceMessage: m.messages } } };
}

// The stored maintenance goes out, never the payload's id or messages.
function applicationMaintenanceEvent(ctx) {
  const m = appMaintenance();
  if (!m) return record(ctx, 'admin action refused', { event: 'ApplicationMaintenance', reason: 'no maintenance running' });
  logAction(ctx.entry.player, 'ApplicationMaintenance', '', {});
  ctx.later(() => state.io.emit('MaintenanceResponse', { maintenanceId: APP_MAINTENANCE_ID, maintenanceMessage: m.messages }));
}

const HANDLERS = {
  UpdateToVersion: updateToVersion,
  AccessBan: accessBanEvent,
  ChatBan: chatBanEvent,
  Admin_getPlayerByIdOrNameAndOnlineStatus: lookupEvent,
  Admin_GetChattingChannels: chattingChannels,
  Admin_GetChannelChats: channelChats,
  Admin_EditChat_MarkDeleted: markDeleted,
  Admin_EditChat_MarkInappropriate: markInappropriate,
  Admin_EditChat_newMessage: postMessage,
  ApplicationMaintenance: applicationMaintenanceEvent,
};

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

// A maintenance planned while players are in the game (by the operator's command, which writes
// the store, or by the control) is pushed to every bound socket once, so their clients start
// their own countdown of its alarms without waiting for their next connection; the clients
// check the later alarms and the window themselves. The store is looked at every few seconds;
// what was planned before the first connection is fetched by every client as it connects.
const ANNOUNCE_MS = 5000;
let announcedSeq = null;
let announcer = null;

function lastSeq() {
  const r = store.prepare('SELECT MAX(seq) AS seq FROM maintenance').get();
  return (r && r.seq) || 0;
}

function announceNewMaintenance() {
  const seq = lastSeq();
  if (announcedSeq !== null && seq <= announcedSeq) return;
  const first = announcedSeq === null;
  announcedSeq = seq;
  if (first) return;
  const r = latestMaintenance();
  if (!r || r.seq !== seq) return;
  const record = maintenanceRecord(r);
  for (const e of state.sockets.values()) if (e.player) e.socket.emit('MaintenanceAlarmResponse', record);
  shared.record({ name: 'maintenance announced', transport: 'socket', socket: null, player: null, payload: JSON.stringify({ id: r.id }), ack: null });
}

function startAnnouncer() {
  if (announcer) return;
  announceNewMaintenance();
  announcer = setInterval(() => {
    try {
      announceNewMaintenance();
    } catch (err) {
      console.error(`maintenance announce: ${err.message}`);
    }
  }, ANNOUNCE_MS);
  announcer.unref();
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
  onConnection() {
    startAnnouncer();
  },
  routes: [
    { method: 'POST', path: 'players/accessBan', handle: accessBan },
    { method: 'GET', path: 'maintenance/getLatestMaintenanceData', handle: latestMaintenanceData },
    { method: 'GET', path: 'players/setApplicationVersionOnMaintenance', handle: setApplicationVersionOnMaintenance },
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
    // {minutes?}: the whole-app maintenance started (as the operator's command does); {end: true} ends it.
    appMaintenance(body) {
      if (body && body.end) {
        endAppMaintenance('operator');
        return {};
      }
      return startAppMaintenance('operator', body && body.minutes !== undefined ? body.minutes : undefined);
    },
    // The stored server information.
    storedServerInfo: () => ({ ...storedServerInfo(), releaseVersion: setting('releaseVersion') }),
  },
  reset() {
    store.prepare('DELETE FROM admin_actions').run();
    store.prepare('DELETE FROM admin_settings').run();
    store.prepare('DELETE FROM maintenance').run();
  },
  setReleaseVersion,
  playerStatus,
  INAPPROPRIATE,
};
